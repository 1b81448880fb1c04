/*
 * Checks the small components that sit on scene objects: pressable buttons, localized labels,
 * toggles, timers, movers, drag and drop, scrolling materials and camera fitting. Each test spawns
 * an object, adds the component, sets its public fields and then advances the harness before
 * looking at the result. Language tests share one TestTexts table, which the constructor installs
 * in the static LocalizedTexts.Current. A language change is the table's new value followed by an
 * event, and only listeners of that event update. Many tests set TimeScale to 0 to show that the
 * motion follows game time.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;
using Rudek;
using TavikGameCore.Poolable;

namespace Game.Tests.Core;

/// <summary>A two-language table for label tests.</summary>
internal sealed class TestTexts : ILocalizedTexts
{
    public string CurrentLanguage { get; set; } = "English";

    /// <summary>
    /// Other languages put their name in front of the key, for example "[French] play", so a
    /// label's text shows which language it was last filled in.
    /// </summary>
    public string GetText(string key) => CurrentLanguage switch
    {
        "English" => key == "play" ? "Play" : key,
        "Japanese" => key == "play" ? "あそぶ" : key,
        _ => "[" + CurrentLanguage + "] " + key,
    };
}

/// <summary>
/// The smallest possible interactable: tests flip its flag in the middle of a press without needing
/// a real button.
/// </summary>
internal sealed class Switch : IInteractable
{
    public bool Interactable { get; set; } = true;
}

/// <summary>
/// Holds an anchored position as a plain value, so movement can be tested without a canvas or
/// layout.
/// </summary>
public sealed class AnchoredProbe : Behaviour, IAnchoredTarget
{
    public Vector2 AnchoredPosition { get; set; }
}

public class SharedBehaviourTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly TestTexts _texts = new();

    public SharedBehaviourTests()
    {
        // The current table is static, so each test installs its own and starts in English,
        // whatever the test before it selected.
        LocalizedTexts.Current = _texts;
        _h.LoadScene("Main");
    }

    public void Dispose() => _h.Dispose();

    private void ChangeLanguage(string language)
    {
        // The table must change before the event goes out, because listeners read their text while
        // handling it.
        _texts.CurrentLanguage = language;
        this.PostEvent(EventID.CHANGE_LANGUAGE);
    }

    [Fact]
    public void ButtonClick_ShrinksWhilePressed_AndSpringsBackUniform()
    {
        var go = _h.Spawn("button");
        // An uneven start scale tells the two steps apart. Pressing takes 0.2 off each axis, so 1,
        // 0.8, 0.5 becomes 0.8, 0.6, 0.3. Releasing goes to one on all axes and does not return to
        // the start scale.
        go.Transform.LocalScale = new Vector3(1f, 0.8f, 0.5f);
        var click = go.AddComponent<ButtonClick>();
        _h.Step();

        click.OnPointerDown();
        _h.RunFor(0.2f);
        Assert.Equal(new Vector3(0.8f, 0.6f, 0.3f), go.Transform.LocalScale, new Vec3Tolerance());
        click.OnPointerUp();
        _h.RunFor(0.2f);
        Assert.Equal(Vector3.One, go.Transform.LocalScale, new Vec3Tolerance());
    }

    [Fact]
    public void ButtonClick_ThatStopsBeingInteractable_KeepsTheReducedScale()
    {
        var go = _h.Spawn("button");
        var button = new Switch();
        var click = go.AddComponent<ButtonClick>();
        click.SeftButton = button;
        _h.Step();
        click.OnPointerDown();
        _h.RunFor(0.2f);
        // The flag drops between press and release, so the release is ignored and the scale stays
        // at 0.8. The next press is ignored too, otherwise the scale would fall to 0.6.
        button.Interactable = false;
        click.OnPointerUp();
        _h.RunFor(0.2f);
        Assert.Equal(0.8f, go.Transform.LocalScale.X, 4);
        click.OnPointerDown();
        _h.RunFor(0.2f);
        Assert.Equal(0.8f, go.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void ButtonClickCaption_FollowsTheLanguage_ButAPlainLabelDoesNot()
    {
        var captioned = _h.Spawn("play");
        var caption = captioned.AddComponent<WorldText>();
        var click = captioned.AddComponent<ButtonClick>();
        click.SeftText = caption;
        click.SeftTextKey = "play";
        var plain = _h.Spawn("label");
        var label = plain.AddComponent<WorldText>();
        plain.AddComponent<UILocalizae>()._key = "play";
        var bare = _h.Spawn("bare").AddComponent<ButtonClick>();
        _h.Step();
        Assert.Equal(("Play", "Play"), (caption.Text, label.Text));
        Assert.Equal(1, EventDispatcher.Instance.ListenerCount(EventID.CHANGE_LANGUAGE)); // the bare button registers nothing

        ChangeLanguage("French");
        // The label got its text once and listens to no event, so it keeps the English word while
        // the caption changes.
        Assert.Equal(("[French] play", "Play"), (caption.Text, label.Text));
        Assert.NotNull(bare);
    }

    [Fact]
    public void UILocalizae_SpacesJapaneseText_AndAnEmptyKeyEmptiesTheLabel()
    {
        _texts.CurrentLanguage = "Japanese";
        var go = _h.Spawn("label");
        var label = go.AddComponent<WorldText>();
        var localized = go.AddComponent<UILocalizae>();
        localized.SetTextWithKey("play");
        // A blank follows each character, the last one included, so the result ends in a blank.
        Assert.Equal("あ そ ぶ ", label.Text);
        Assert.Equal("a   b ", UILocalizae.Spaced("a b")); // the blank after "a", then the text's own blank doubled
        localized.SetTextWithKey("");
        Assert.Equal("", label.Text);
        localized.SetText("raw");
        Assert.Equal("raw", label.Text);
        // The component found the WorldText on its own object and keeps it in lbl1. The other
        // label field stays null, as no such label exists here.
        Assert.Same(label, localized.lbl1);
        Assert.Null(localized.lbl);
    }

    [Fact]
    public void ToolBtn_HidesItselfAtFirst_AndTheFirstChildDecidesTheToggle()
    {
        var go = _h.Spawn("tools");
        var kids = Enumerable.Range(0, 3).Select(i => _h.Spawn("c" + i, go.Transform)).ToArray();
        var button = go.AddComponent<Engine.UI.Button>();
        go.AddComponent<ToolBtn>();
        Assert.False(go.ActiveSelf);

        go.SetActive(true);
        _h.Step(); // its first active frame wires its own button
        // The children are now mixed: the first is off, the others on. As the first decides, the
        // click switches all of them on, and the following click switches all off. A toggle per
        // child would leave them mixed.
        kids[0].SetActive(false);
        button.Click();
        Assert.All(kids, k => Assert.True(k.ActiveSelf));
        button.Click();
        Assert.All(kids, k => Assert.False(k.ActiveSelf));
    }

    [Fact]
    public void ControlDotweenProLoop_ReplaysEveryThreeSecondsOfGameTime()
    {
        var go = _h.Spawn("badge");
        var player = go.AddComponent<TweenPlayer>();
        player.Kind = TweenPresetKind.MoveBy;
        player.To = new Vector3(1, 0, 0);
        player.Duration = 0.5f;
        go.AddComponent<ControlDotweenProLoop>();
        _h.Step();
        Assert.True(player.IsPlaying);
        // The checks fall at about 2.9, 3.6 and 6.6 s. Plays begin at about 0, 3 and 6 s and take
        // 0.5 s each, so one, two and three moves of one unit are complete by then.
        _h.RunFor(2.9f);
        Assert.Equal(1f, go.Transform.Position.X, 3);
        _h.RunFor(0.7f);
        Assert.Equal(2f, go.Transform.Position.X, 3);
        _h.RunFor(3f);
        Assert.Equal(3f, go.Transform.Position.X, 3);
    }

    [Fact]
    public void DisableMe_SwitchesOffOnTheNextFrame_AndEachEnableStartsANewTimer()
    {
        var go = _h.Spawn("flash");
        // The object is switched off before the component is added, so the timer begins with the
        // explicit activation below.
        go.SetActive(false);
        var me = go.AddComponent<DisableMe>();
        go.SetActive(true);
        _h.Step();
        Assert.False(go.ActiveSelf);

        // The second activation uses the new time: still on after 0.9 s, off after 1.1 s. A timer
        // that ran only once would leave the object on.
        me.time = 1f;
        go.SetActive(true);
        _h.RunFor(0.9f);
        Assert.True(go.ActiveSelf);
        _h.RunFor(0.2f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void DisableMe_WithIsPool_ReturnsItsCloneToThePool()
    {
        var template = _h.Spawn("spark");
        var me = template.AddComponent<DisableMe>();
        me.isPool = true;
        me.time = 0.5f;
        var clone = ManagerPool.Spawn(template)!;
        _h.RunFor(0.6f);
        Assert.Equal("Despawned", clone.Transform.Parent?.Name);
        // The clone's own flag is still set: it was handed back to the pool and not switched off,
        // so it is visible again at its next spawn.
        Assert.True(clone.ActiveSelf);
    }

    [Fact]
    public void MoveTopDown_BobsTenUnits_AndStopsWhereItIsWhenDisabled()
    {
        var go = _h.Spawn("badge");
        var anchored = go.AddComponent<AnchoredProbe>();
        anchored.AnchoredPosition = new Vector2(0, 100);
        go.AddComponent<MoveTopDown>();
        _h.RunFor(0.5f);
        Assert.Equal(110f, anchored.AnchoredPosition.Y, 2);
        _h.RunFor(0.5f);
        Assert.Equal(100f, anchored.AnchoredPosition.Y, 2);
        // A quarter second into the next rise the object is disabled between its end points.
        // Disabling must neither finish the move nor undo it.
        _h.RunFor(0.25f);
        go.SetActive(false);
        float stopped = anchored.AnchoredPosition.Y;
        _h.RunFor(1f);
        Assert.Equal(stopped, anchored.AnchoredPosition.Y);
        go.SetActive(true);
        _h.RunFor(0.5f);
        // After enabling, the movement takes the place where it stopped as its new base and rises
        // 10 units from there, not from the original 100.
        Assert.Equal(stopped + 10f, anchored.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void RotateObject_TurnsPerFrame_ButNotAtTimeScaleZero()
    {
        var spinner = _h.Spawn("spinner").AddComponent<RotateObject>();
        spinner.speed = 2f;
        _h.Step(10);
        // The speed is degrees per frame, not per second: 2 degrees over 10 frames make 20.
        Assert.Equal(20f, spinner.Transform.LocalEulerAngles.Z, 2);
        _h.Engine.Time.TimeScale = 0f;
        _h.Step(10);
        Assert.Equal(20f, spinner.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void ObjectMovePathAnimation_PassesThroughItsPoints()
    {
        var a = _h.Spawn("a");
        a.Transform.Position = new Vector3(3, 0, 0);
        var b = _h.Spawn("b");
        b.Transform.Position = new Vector3(3, 3, 0);
        var mover = _h.Spawn("mover").AddComponent<ObjectMovePathAnimation>();
        mover.pointTransforms = [a.Transform, b.Transform];
        mover.pathType = PathKind.Linear;
        mover.duration = 2f;
        mover.delay = 0.5f;
        // The object must not leave the origin during the 0.5 s delay. The path then takes 2 s, so
        // another 2.1 s is enough to reach the last point.
        _h.RunFor(0.5f);
        Assert.Equal(Vector3.Zero, mover.Transform.Position, new Vec3Tolerance());
        _h.RunFor(2.1f);
        Assert.Equal(new Vector3(3, 3, 0), mover.Transform.Position, new Vec3Tolerance());
    }

    [Fact]
    public void DragHandler_DropsIntoTheTargetWrapper_OrGoesBackHome()
    {
        var home = _h.Spawn("home");
        // The item lies between two siblings, so going home must restore index 1. Simply adding it
        // to the parent again would put it last.
        _h.Spawn("first", home.Transform);
        var item = _h.Spawn("item", home.Transform);
        _h.Spawn("last", home.Transform);
        var drag = item.AddComponent<DragHandler>();
        var layer = _h.Spawn("drag layer");
        var target = _h.Spawn("target");
        var targetChild = _h.Spawn("slot", target.Transform);
        var wrapper = _h.Spawn("wrapper");
        (drag.parentRect, drag.homeWrapper, drag.targetRect, drag.targetWrapper) = (layer.Transform, home.Transform, target.Transform, wrapper.Transform);
        _h.Step();

        _h.Engine.Input.FeedTouchDown(0, new Vector2(100, 200));
        _h.Step();
        drag.OnPointerDown();
        _h.Engine.Input.FeedTouchMove(0, new Vector2(300, 400));
        _h.Step();
        Assert.Same(layer.Transform, item.Transform.Parent);
        // The dragged item follows the touch with an offset of 40 on both axes: (300, 400) becomes
        // (340, 440). While dragged it hangs below the drag layer.
        Assert.Equal(new Vector3(340, 440, 0), item.Transform.Position);
        // Null means that nothing lies under the pointer, which sends the item home.
        drag.OnPointerUp(null);
        Assert.Same(home.Transform, item.Transform.Parent);
        Assert.Equal(1, item.Transform.GetSiblingIndex());

        drag.OnPointerDown();
        // The drop lands on a child of the target and still counts. The item then goes below the
        // wrapper, not below the target itself.
        drag.OnPointerUp(targetChild.Transform);
        Assert.Same(wrapper.Transform, item.Transform.Parent);
        Assert.False(drag.dragging);
    }

    [Fact]
    public void ScrollingMaterial_ScrollsItsOwnMaterialInGameTime()
    {
        var go = _h.Spawn("sky");
        var renderer = go.AddComponent<SpriteRenderer>();
        var scroll = go.AddComponent<ScrollingMaterial>();
        scroll.Speed = new Vector2(0.5f, 0);
        _h.RunFor(1f);
        // The offset is speed times elapsed game time: 0.5 × 1 s = 0.5. At scale 0 it has to stand
        // still.
        Assert.Equal(0.5f, renderer.Material.TextureOffset.X, 2);
        _h.Engine.Time.TimeScale = 0f;
        _h.RunFor(1f);
        Assert.Equal(0.5f, renderer.Material.TextureOffset.X, 2);
    }

    [Fact]
    public void MatchWidth_FitsTheSceneWidthAcross()
    {
        var go = _h.Spawn("camera");
        var camera = go.AddComponent<Camera>();
        go.AddComponent<MatchWidth>().Init();
        // Orthographic size is half the visible height. On a 9:16 screen 8.889 × 9 / 16 = 5, so
        // the camera sees 5 units to each side.
        Assert.Equal(8.889f, camera.OrthographicSize, 3);
        Assert.Contains(_h.LogLines(LogLevel.Info), l => l.StartsWith("desiredHalfHeight 8.88"));
    }

    [Fact]
    public void VoiceManager_ReadsTheLanguageOfTheTable()
    {
        _texts.CurrentLanguage = "Vietnamese";
        // The value is derived from the table's language name, so no separate setting needs to be
        // changed.
        Assert.Equal(SystemLanguage.Vietnamese, VoiceManager.SystemLanguage);
        Assert.Null(VoiceManager.CurrentVoice);
        Assert.Throws<NotImplementedException>(() => new VoiceEnglish().PlayVoice("a"));
    }
}

/// <summary>
/// Compares positions and scales by distance, because frame-stepped tweens end with small float
/// errors. Differences below 0.001 count as equal.
/// </summary>
internal sealed class Vec3Tolerance : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;

    /// <summary>
    /// A constant hash keeps the rule that equal items share a hash. Values within a tolerance
    /// cannot be given matching hashes from their components.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
