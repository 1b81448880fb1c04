namespace Borvex;

public enum AnimFuncType
{
    /// <summary>Plays at once on track 0, replacing what plays.</summary>
    Set = 0,

    /// <summary>Queues on track 0 after the current entry, with no delay.</summary>
    Add = 1,
}

/// <summary>One slot and the attachment to show on it.</summary>
[Serializable]
public class SlotAttacmentAnimInfo
{
    public string SlotName = "";
    public string AttacmentName = "";
}

/// <summary>One slot and the attachment to show on it; an empty name empties the slot.</summary>
[Serializable]
public class SlotAttacmentAnim
{
    public string SlotName = "";
    public string AttacmentName = "";
}

/// <summary>One entry of an animation list: played at once or queued, looping or not.</summary>
[Serializable]
public class AnimationInfo
{
    public string AnimationName = "";
    public AnimFuncType __AnimFuncType;
    public bool IsLoop;
}
