using Engine;
using Engine.Content;
using Engine.Tweening;

namespace Borvex;

/// <summary>
/// A level's record of one item target. Records are looked up by position, so <see cref="ID"/> is the
/// record's index in the level's list; the content build refuses a level whose record says otherwise.
/// </summary>
[Serializable]
public class BaseItemTargetInfo
{
    /// <summary>Stored with the record; the level reads the target's own flag.</summary>
    public bool IsActive;
    public int ID;
    public BaseItemTarget? BaseItemTarget;
    public string KeyLocalize_Hint = "";
    public string KeyLocalize = "";
    public bool HaveCallBack;
    public SceneEvent UnityEvent = new();
    public SceneEvent CallBack = new();
    public float DelayTime;

    /// <summary>
    /// Runs the record's scene events and, with <see cref="HaveCallBack"/>, its second list
    /// <see cref="DelayTime"/> seconds later in unscaled time; the delay dies with <paramref name="level"/>.
    /// </summary>
    public void InvokeEvents(GameObject level)
    {
        UnityEvent?.Invoke();
        if (!HaveCallBack) return;
        var callBack = CallBack;
        level.Engine.Tweens.DelayedCall(DelayTime, () => callBack?.Invoke()).SetLink(level);
    }
}
