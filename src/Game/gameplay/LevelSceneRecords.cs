using System.Numerics;
using Engine.Rendering;

namespace Borvex;

/// <summary>A speech of a level's scene tied to a target id.</summary>
[Serializable]
public struct SpeechCompleteWithID
{
    public int ID;
    public string Speech;
}

/// <summary>A sticker of a level's scene: its name, place and picture.</summary>
[Serializable]
public struct StickerInfo
{
    public string Name;
    public Vector2 Pos;
    public Sprite? Sprite;
}
