using Engine;
using Engine.Audio;

/// <summary>Holds a music clip for content; plays nothing itself.</summary>
public class PlayMusic : Behaviour
{
    public AudioClip? musicClip;
}

/// <summary>Holds a clip for content; plays nothing itself.</summary>
public class PlayOnAwake : Behaviour
{
    public AudioClip? audioClip;
}

/// <summary>A marker without behaviour.</summary>
public class SelfDefine : Behaviour;
