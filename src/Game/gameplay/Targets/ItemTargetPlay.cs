using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// What item targets ask of the level in play: whether the player's input counts now, and the stage's
/// find-hint and correct-tap feedback. The gameplay scene's play controller registers itself in
/// <see cref="ItemTargetPlay.Current"/> while it lives; without one no level is in play.
/// </summary>
public interface IItemTargetPlay
{
    /// <summary>The level is in play and no popup or cut-scene holds the player's input.</summary>
    bool IsPlaying { get; }

    /// <summary>Removes the stage's find-hint marker (with true: and clears the stage's hinting state).</summary>
    void DeactiveHint(bool isClearHinting);

    /// <summary>A correct tap at a world point: sound, haptic and star effect.</summary>
    void TapTrue(Vector3 position);

    /// <summary>Marks the touch as handled, so the stage shows no wrong mark for it.</summary>
    void TapTrue();

    /// <summary>The kind of the level on the stage; null before one is there.</summary>
    LevelType? CurrentLevelType => null;

    /// <summary>An object is being dragged; the stage does not pan meanwhile.</summary>
    bool IsDragingObject { get => false; set { } }

    /// <summary>The stage's background, whose world bounds limit dragged stickers; null without one.</summary>
    Renderer? StageBackground => null;
}

/// <summary>The level in play as the item targets see it.</summary>
public static class ItemTargetPlay
{
    public static IItemTargetPlay? Current { get; set; }

    static ItemTargetPlay() => GameStatics.RegisterReset(() => Current = null);

    public static bool IsPlaying => Current?.IsPlaying == true;

    /// <summary>
    /// A find-type target completed at <paramref name="target"/>: the find hint it showed goes, then the
    /// correct-tap effect plays there. Nothing without a level in play.
    /// </summary>
    public static void ReportFound(Transform target, ref bool isHinting)
    {
        var play = Current;
        if (play == null) return;
        if (isHinting)
        {
            isHinting = false;
            play.DeactiveHint(true);
        }
        play.TapTrue(target.Position);
    }
}
