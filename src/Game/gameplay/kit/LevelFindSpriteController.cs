using System.Collections;
using Borvex;
using Engine;
using Engine.Content;

namespace Rudek;

/// <summary>The find-the-sprites template: every found sprite is checked after its frame; the level is won when no hint is left.</summary>
public class LevelFindSpriteController : RudekBaseLevel
{
    /// <summary>Kept for the scene data; the template counts by its hint list.</summary>
    public int _total = 15;
    [NonSerialized] public int count;

    [Bindable]
    public virtual void Check() => StartRoutine(CheckAtEndOfFrame());

    private IEnumerator CheckAtEndOfFrame()
    {
        yield return WaitCache.WaitForEndOfFrame;
        count++;
        KitFeedback.Correct();
        if (_hintController != null && _hintController.Hints.Count == 0) OnWin(WinDelay);
    }
}

/// <summary>A sprite to be found: its tap handler's tap reveals it and removes its hint.</summary>
public class EachFindSprite : Behaviour
{
    protected override void Start() => GetComponent<OnMouseEnterHandler>()?.OnMouseUpEvent.AddListener(Done);

    public void Done()
    {
        if (GetComponent<Engine.Physics.Collider2D>() is { } collider) collider.Enabled = false;
        GetComponent<SpriteHandler>()?.ShowSprite();
        GetComponent<RemoveSpriteHint>()?.RemoveHint();
    }
}

/// <summary>The correct sound of a solved step (on track 0), when the app runs.</summary>
internal static class KitFeedback
{
    public static void Correct() => GameController.Instance?.MusicManager?.PlayCorrectSound(0);
}
