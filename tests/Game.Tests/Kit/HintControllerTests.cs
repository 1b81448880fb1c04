/*
 * Checks how hints are removed by key through EventManager and what follows: steps counted, lines
 * coloured, markers placed, wins reported. TextLevel builds a level with string hints, and
 * FindLevel builds one with tappable sprites wired to the hint controller and the level. Tests
 * then raise events or tap, and read the controller's remaining Hints, the fixture's step counter
 * and the recorded wins, camera jumps and wrong marks. CountStepsFromNow has to be called before
 * the action whose steps are checked.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Rudek;

namespace Game.Tests.Kit;

/// <summary>A find level that writes its win calls down instead of opening the win road.</summary>
public sealed class RecordingFindLevel : LevelFindSpriteController
{
    /// <summary>
    /// Holds the delay passed with each win call, so the list's length tells how often the level
    /// was won.
    /// </summary>
    public readonly List<float> Wins = new();

    /// <summary>
    /// The base method is not called, so a win leaves the scene as it is and the test can go on
    /// reading it.
    /// </summary>
    public override void OnWin(float delay) => Wins.Add(delay);
}

/// <summary>The hint controllers: hints struck by key, steps counted, the win when the list is empty, the marker and the wrong mark.</summary>
public class HintControllerTests : KitFixture
{
    /// <summary>
    /// The level's items and the controller's hints are made from the same keys in the same order,
    /// so a line index in hintLines matches the key's place in the arguments. The object is
    /// inactive while they are filled in, and InitHintContent is called by hand once it is active.
    /// </summary>
    private (BaseLevel Level, StringHintController Hints) TextLevel(LevelType kind, params string[] keys)
    {
        var go = H.Spawn("Level");
        go.SetActive(false);
        var level = go.AddComponent<RudekBaseLevel>();
        level.LevelType = kind;
        level.HintDataItems = keys.Select(k => new HintDataItem { HintKey = k }).ToArray();
        var hints = go.AddComponent<StringHintController>();
        hints.Hints.AddRange(keys.Select(k => new StringHint(k)));
        go.SetActive(true);
        level.InitHintContent();
        H.Step();
        return (level, hints);
    }

    [Fact]
    public void ATextHint_IsStruckByItsKey_OnlyTheFirstOfTwoAlike_CountingAStepEach()
    {
        var (level, hints) = TextLevel(LevelType.StringHint, "s_a", "s_b", "s_a");
        CountStepsFromNow();

        EventManager.RaiseRemoveHint("s_a");

        Assert.Equal(["s_b", "s_a"], hints.Hints.Cast<StringHint>().Select(h => h.HintKey));
        Assert.Equal(1, Steps);
        Assert.Contains("<color=green>", level.hintLines[0]);
        Assert.DoesNotContain("<color=green>", level.hintLines[1]);
        Assert.Equal("s_b", hints.GetHintKeyLocalize());
    }

    /// <summary>
    /// The event accepts a key of any type, so a controller can receive keys meant for another kind
    /// of hint. An unknown string and an integer must both pass without removing a hint or counting
    /// a step.
    /// </summary>
    [Theory]
    [InlineData("s_missing")]
    [InlineData(3)]
    public void AKeyWithoutAMatch_OrOfTheWrongKind_ChangesNothing(object key)
    {
        var (_, hints) = TextLevel(LevelType.StringHint, "s_a");
        CountStepsFromNow();
        EventManager.RaiseRemoveHint(key);
        Assert.Single(hints.Hints);
        Assert.Equal(0, Steps);
    }

    /// <summary>
    /// The level starts as Normal and the controller switches it to StringHint during set-up.
    /// Setting it back by hand shows that removal itself doesn't depend on the level type, while
    /// the step and the green line do. With no hints left, the key lookup gives null.
    /// </summary>
    [Fact]
    public void TheTextController_MakesItsLevelAStringHintLevel_AndRemovesWithoutSteps_OnALevelOfAnotherKind()
    {
        var (level, hints) = TextLevel(LevelType.Normal, "s_a");
        Assert.Equal(LevelType.StringHint, level.LevelType);
        level.LevelType = LevelType.Normal;
        CountStepsFromNow();

        EventManager.RaiseRemoveHint("s_a");

        Assert.Empty(hints.Hints);
        Assert.Equal(0, Steps);
        Assert.DoesNotContain("<color=green>", level.hintLines[0]);
        Assert.Null(hints.GetHintKeyLocalize());
    }

    // ---- sprites to find ----

    private RecordingFindLevel _level = null!;
    /// <summary>
    /// Set by FindLevel together with _level, so both are null until a test calls it.
    /// </summary>
    private SpriteHintController _sprites = null!;
    /// <summary>
    /// Collects the positions sent with JumpToNextSticker, in order.
    /// </summary>
    private readonly List<Vector3> _jumps = new();

    /// <summary>
    /// Builds one tappable sprite per point, named s0, s1 and so on, and returns the renderers in
    /// the same order. The level object stays inactive until all references are in place.
    /// </summary>
    private SpriteRenderer[] FindLevel(params Vector2[] at)
    {
        var go = H.Spawn("Level");
        go.SetActive(false);
        _level = go.AddComponent<RecordingFindLevel>();
        _sprites = go.AddComponent<SpriteHintController>();
        var marker = H.Spawn("Marker");
        // The marker template is inactive, so its copies have to be switched on by the controller
        // before a player can see them.
        marker.SetActive(false);
        _sprites._hintPrefab = marker.Transform;
        _sprites._hintScale = 2f;
        var renderers = new List<SpriteRenderer>();
        for (int i = 0; i < at.Length; i++)
        {
            var find = Boxed($"Find{i}", at[i], go.Transform);
            var renderer = find.AddComponent<SpriteRenderer>();
            renderer.Sprite = NewSprite($"s{i}");
            var tap = find.AddComponent<OnMouseEnterHandler>();
            // A tap on a sprite first claims the touch as correct and then has the level check it;
            // without the claim it could be taken for a tap on nothing.
            tap.OnMouseUpEvent.AddListener(_sprites.SetCorrectForAFrame);
            tap.OnMouseUpEvent.AddListener(_level.Check);
            find.AddComponent<SpriteHandler>();
            find.AddComponent<RemoveSpriteHint>();
            find.AddComponent<EachFindSprite>();
            renderers.Add(renderer);
        }
        _sprites._sprs = renderers.ToArray();
        // OnValidate is called by hand because the objects are built in code. The sprite array
        // must be assigned first, and both calls come before activation.
        _sprites.OnValidate();
        _level.OnValidate();
        go.SetActive(true);
        EventManager.JumpToNextSticker += _jumps.Add;
        H.Step();
        return renderers.ToArray();
    }

    /// <summary>
    /// The first sprite is tapped twice to show that a found one counts once: steps go 1, 1, 2. The
    /// win is recorded a single time, on the tap that finds the last sprite.
    /// </summary>
    [Fact]
    public void EveryFoundSprite_CountsAStep_AndTheLastOne_WinsOnceAfterOneAndAHalfSeconds()
    {
        FindLevel(new Vector2(-2, 0), new Vector2(2, 0));
        Assert.Equal(LevelType.ClickFindSpriteHighlight, _level.LevelType);
        CountStepsFromNow();

        Tap(new Vector2(-2, 0));
        Assert.Equal(1, Steps);
        Assert.Empty(_level.Wins);
        Tap(new Vector2(-2, 0));
        Assert.Equal(1, Steps);
        Tap(new Vector2(2, 0));

        Assert.Equal(2, Steps);
        Assert.Equal([RudekBaseLevel.WinDelay], _level.Wins);
        Assert.Equal(2, _level.count);
        // Correct taps claim themselves; the second tap on the found sprite met nothing (its box is off) and was wrong.
        Assert.Single(Stage.WrongMarks);
    }

    /// <summary>
    /// The sprite is swapped after set-up, so the one the level was built with no longer matches
    /// and its removal does nothing. The key is compared with what the renderer holds when the
    /// event is raised.
    /// </summary>
    [Fact]
    public void ASpriteHint_GoesByTheSpriteItsRendererShowsNow()
    {
        var renderers = FindLevel(new Vector2(0, 0));
        var authored = renderers[0].Sprite!;
        renderers[0].Sprite = NewSprite("changed");

        EventManager.RaiseRemoveHint(authored);
        Assert.Single(_sprites.Hints);
        EventManager.RaiseRemoveHint(renderers[0].Sprite!);
        Assert.Empty(_sprites.Hints);
    }

    /// <summary>
    /// Two requests with nothing found in between give two markers on the same sprite, both at the
    /// hint scale of 2. Removing the first sprite sends the third request to (2, 3). Once both are
    /// gone a request adds neither marker nor jump, so both counts stay at 3.
    /// </summary>
    [Fact]
    public void TheHintButton_MarksTheFirstSpriteLeft_AndTheCameraJumpsThere_TwiceGivesTwoMarkers_NoneWhenAllAreFound()
    {
        var renderers = FindLevel(new Vector2(-2, 1), new Vector2(2, 3));

        EventManager.RaiseShowSpriteHint();
        EventManager.RaiseShowSpriteHint();
        var markers = _sprites.Transform.Cast<Transform>().Where(t => t.Name.StartsWith("Marker")).ToList();
        Assert.Equal(2, markers.Count);
        Assert.All(markers, m => Assert.Equal(new Vector3(-2, 1, 0), m.Position));
        Assert.All(markers, m => Assert.Equal(new Vector3(2), m.LocalScale));
        Assert.All(markers, m => Assert.True(m.GameObject.ActiveSelf));
        Assert.Equal([new Vector3(-2, 1, 0), new Vector3(-2, 1, 0)], _jumps);

        EventManager.RaiseRemoveHint(renderers[0].Sprite!);
        EventManager.RaiseShowSpriteHint();
        Assert.Equal(new Vector3(2, 3, 0), _jumps[^1]);

        EventManager.RaiseRemoveHint(renderers[1].Sprite!);
        EventManager.RaiseShowSpriteHint();
        Assert.Equal(3, _jumps.Count);
        Assert.Equal(3, _sprites.Transform.Cast<Transform>().Count(t => t.Name.StartsWith("Marker")));
    }

    /// <summary>
    /// The only sprite's box spans 2.5 to 3.5 on both axes, so (-1, -1) hits nothing. The 0.2 s
    /// press and the tap under the input lock must leave the count of wrong marks at one.
    /// </summary>
    [Fact]
    public void APlainTapOnNothing_IsWrong_ButNotADrag_NorWhileInputIsLocked()
    {
        FindLevel(new Vector2(3, 3));

        Tap(new Vector2(-1, -1));
        // The point goes from world to screen and back, so it is rounded before the exact
        // comparison.
        Assert.Equal([new Vector3(-1, -1, 0)], Stage.WrongMarks.Select(p => new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), 0)));

        Press(new Vector2(-1, -1), 0.2f);
        EventManager.RaiseDisablePlayerActivities(true);
        Tap(new Vector2(-1, -1));
        Assert.Single(Stage.WrongMarks);
    }

    /// <summary>
    /// No hint controller exists here and the key matches nothing: the particle reacts to the event
    /// itself, whatever its key.
    /// </summary>
    [Fact]
    public void AHintParticle_HidesAtTheFirstRemovalOfAnyHint()
    {
        var particle = H.Spawn("Sparkle").AddComponent<HintParticle>();
        EventManager.RaiseRemoveHint("anything");
        Assert.False(particle.GameObject.ActiveSelf);
    }
}
