/*
 * Covers the popup stack kept by BoxController and the boxes it loads from templates. In
 * PopupTests the Box helper builds inactive boxes, Show and Close move them on and off the stack,
 * and Orders prints the result as text. Input locks arrive through an event and are recorded with
 * their time, because each release comes a moment after its Close. PopupLoadingTests writes a
 * template into a temporary content folder and fetches it through GetBoxAsync, whose callbacks run
 * in later frames.
 */
using Borvex;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Game.Tests.Shell;

/// <summary>A box the tests open and close; set up before its object first wakes.</summary>
public class ProbeBox : BaseBox
{
    /// <summary>
    /// Counts the runs of OnStart, which happen at each Show and not once per object.
    /// </summary>
    public int Starts;

    protected override void OnStart() => Starts++;
}

/// <summary>The popup stack: drawing orders, boxes that are not popups or not stacked, closing, the input lock, loading by path.</summary>
public class PopupTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly BoxController _controller;
    private readonly List<(double Time, bool Locked)> _locks = new();
    private readonly GameObject _screen;

    public PopupTests()
    {
        _h.LoadScene("Popups");
        _controller = _h.Spawn("Controller").AddComponent<BoxController>();
        _screen = _h.Spawn("Screen");
        _screen.AddComponent<Canvas>();
        // Keeps every lock and release with its unscaled time, so tests can check both the order
        // and the delay.
        EventManager.DisablePlayerActivities += locked => _locks.Add((_h.Engine.Time.UnscaledTime, locked));
    }

    public void Dispose() => _h.Dispose();

    private ProbeBox Box(string name, bool popup = true, bool notStack = false, bool content = false, bool group = false)
    {
        var go = new GameObject(_h.Engine, name);
        // Has to be inactive before the box is added, so that the flags set below are in place
        // when Show wakes it.
        go.SetActive(false);
        // A popup draws on a canvas of its own. Any other box sits under the shared screen, where
        // its place among the siblings decides what covers it.
        if (popup) go.AddComponent<Canvas>();
        else go.Transform.SetParent(_screen.Transform, false);
        var box = go.AddComponent<ProbeBox>();
        box.isPopup = popup;
        box.isNotStack = notStack;
        if (content) box.contentPanel = new GameObject(_h.Engine, name + " content").AddComponent<RectTransform>();
        if (group) box.canvasGroupPanel = go.AddComponent<CanvasGroup>();
        return box;
    }

    /// <summary>
    /// Lists the stack from the earliest box to the latest. Boxes that are not popups show only
    /// their name, as they carry no drawing order.
    /// </summary>
    private string Orders() => string.Join(" ", _controller.Stack.Select(b => b.isPopup ? $"{b.GameObject.Name}:{b.popupCanvas!.SortingOrder}" : b.GameObject.Name));

    [Fact]
    public void ThreePopups_DrawAt20_60_100_OnThePopupLayer_AndClosingTheLastLeaves20And60()
    {
        var boxes = new[] { Box("A"), Box("B"), Box("C") };
        foreach (var box in boxes) box.Show();

        // Orders begin at 20 and rise by 40 for each popup: 20, 60, 100.
        Assert.Equal("A:20 B:60 C:100", Orders());
        Assert.All(boxes, b => Assert.Equal("Popup", b.popupCanvas!.SortingLayerName));
        Assert.All(boxes, b => Assert.Equal(CanvasRenderMode.ScreenSpaceCamera, b.popupCanvas!.RenderMode));
        Assert.True(_controller.IsShowingPopup());

        boxes[2].Close();
        Assert.Equal("A:20 B:60", Orders());
        Assert.False(boxes[2].GameObject.ActiveSelf);
    }

    [Fact]
    public void APopup_DrawsAndIsHitAbove_ADefaultLayerCameraCanvas_OfAHigherOrder()
    {
        // The layers must be known to the engine before the canvases are compared, because the
        // popup wins by its layer: its order is 20, against 500 for the HUD.
        _h.Engine.Rendering.SortingLayers.Set(ApplicationStart.SortingLayers);
        void Fill(GameObject canvas, string name, float size)
        {
            var image = new GameObject(_h.Engine, name).AddComponent<Image>();
            image.RectTransform.SetParent(canvas.Transform, false);
            image.RectTransform.SizeDelta = new System.Numerics.Vector2(size, size);
        }
        var hud = _h.Spawn("Hud");
        var hudCanvas = hud.AddComponent<Canvas>();
        hudCanvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        hudCanvas.SortingOrder = 500;
        Fill(hud, "hud panel", 400);
        var box = Box("A");
        Fill(box.GameObject, "popup panel", 200);
        box.Show();
        _h.Step();

        // Both panels are centred, so the middle of the screen lies on both and the hit shows
        // which one is in front.
        var centre = new System.Numerics.Vector2(_h.Engine.Screen.Width, _h.Engine.Screen.Height) / 2;
        Assert.Equal(20, box.popupCanvas!.SortingOrder);
        Assert.Equal("popup panel", _h.Engine.UI.Raycast(centre)!.Name);
        // Later passes draw on top: the popup's panel (200 wide) after the HUD's (400 wide).
        var widths = _h.Engine.Rendering.BuildFrame().OverlayPasses
            .SelectMany(p => p.Commands).Select(c => (c.P1 - c.P0).X).ToList();
        Assert.Equal([400f, 200f], widths);
    }

    [Fact]
    public void ABoxThatIsNotAPopup_BetweenPopups_TakesNoOrder_AndMovesToTheEndOfItsSiblings()
    {
        var sibling = new GameObject(_h.Engine, "Sibling");
        var full = Box("Full", popup: false, content: true, group: true);
        // Attached after Full, so Full starts ahead of it and has to move to be the last child.
        sibling.Transform.SetParent(_screen.Transform, false);
        Box("A").Show();
        full.Show();
        Box("B").Show();

        // B gets 60, the next step after A, because Full in between uses up no order.
        Assert.Equal("A:20 Full B:60", Orders());
        Assert.Equal(full.Transform, _screen.Transform.GetChild(_screen.Transform.ChildCount - 1));
        // Full stops taking raycasts while it is covered by B, and closing it restores the flag
        // for its next use.
        Assert.False(full.canvasGroupPanel!.BlocksRaycasts);
        Assert.False(_controller.IsEmptyStackBox());

        full.Close();
        Assert.True(full.canvasGroupPanel.BlocksRaycasts);
    }

    [Fact]
    public void ABoxOffTheStack_LeavesTheOrderAlone_ButStillLocksAndReleasesInput()
    {
        var a = Box("A");
        a.Show();
        var loose = Box("Loose", notStack: true);
        loose.Show();
        Assert.Equal("A:20", Orders());

        loose.Close();
        _h.RunFor(0.2f);
        Assert.Equal("A:20", Orders());
        // Two shows give two locks, but only the loose box was closed, so one release follows. The
        // 0.2 s run covers the delay of the release.
        Assert.Equal([true, true, false], _locks.Select(l => l.Locked));
    }

    [Fact]
    public void ClosingOutOfOrder_RemovesThatBox_AndTwiceRemovesItOnce()
    {
        var a = Box("A");
        var b = Box("B");
        var c = Box("C");
        a.Show();
        b.Show();
        c.Show();
        int emptied = 0;
        _controller.actionStackEmty = () => emptied++;

        a.Close();
        // Removing the lowest box renumbers the rest, so B moves down from 60 to 20 and C from 100
        // to 60.
        Assert.Equal("B:20 C:60", Orders());
        a.Close();
        Assert.Equal("B:20 C:60", Orders());

        b.Close();
        c.Close();
        Assert.Equal("", Orders());
        // Neither the repeated close of A nor the close of B counts as emptying the stack; only
        // taking off the last box does.
        Assert.Equal(1, emptied);

        c.Show();
        Assert.Equal("C:20", Orders());
    }

    [Fact]
    public void OnCloseBox_RunsOnceForOneSetting()
    {
        var a = Box("A");
        int calls = 0;
        a.OnCloseBox = () => calls++;
        a.Show();
        a.Close();
        a.Show();
        a.Close();

        // The callback is dropped once it has run, so the second round of Show and Close does not
        // call it.
        Assert.Equal(1, calls);
        Assert.Equal(2, a.Starts);
        Assert.Equal(typeof(ProbeBox).FullName, a.GetIDPopup());
    }

    [Fact]
    public void TheInputLock_IsTakenAtShow_AndEachCloseReleasesIt100msLater()
    {
        var a = Box("A");
        var b = Box("B");
        a.Show();
        b.Show();
        double t0 = _h.Engine.Time.UnscaledTime;
        // No frame passes between the two shows, so both locks carry the same time. The second
        // show sends its own lock although input is already locked.
        Assert.Equal([(t0, true), (t0, true)], _locks);

        b.Close();
        _h.RunFor(0.05f);
        double t1 = _h.Engine.Time.UnscaledTime;
        a.Close();
        _h.RunFor(0.03f);
        // Only the two locks so far: 0.08 s after B closed, its release is still pending.
        Assert.Equal(2, _locks.Count);
        _h.RunFor(0.3f);

        var releases = _locks.Where(l => !l.Locked).Select(l => l.Time).ToList();
        Assert.Equal(2, releases.Count);
        // A release happens on a frame, so it may come up to a frame late; 1.5 / 60 allows one and
        // a half frames. Each delay counts from its own close, with A's beginning 0.05 s after
        // B's.
        Assert.InRange(releases[0] - t0, 0.1, 0.1 + 1.5 / 60);
        Assert.InRange(releases[1] - t1, 0.1, 0.1 + 1.5 / 60);
    }

    [Fact]
    public void TheReleaseLands_EvenWhenTheBoxIsDestroyedMeanwhile()
    {
        var a = Box("A");
        a.Show();
        a.Close();
        // Destroyed in the frame of its close, inside the delay. If the pending release depended
        // on the box, input would stay locked.
        a.DestroyBox();
        _h.RunFor(0.2f);
        Assert.Equal([true, false], _locks.Select(l => l.Locked));
    }

    [Fact]
    public void SavedBoxes_KeepTheFirstAction_AndReopenAfterASceneLoad_OverAnEmptiedStack()
    {
        var a = Box("A");
        var saved = Box("Saved");
        int reopened = 0;
        saved.InitBoxSave(true, () => reopened++);
        saved.Show();
        saved.SaveBox();
        // Adding 100 makes a wrong choice visible: the total stays 1 only if the second save left
        // the first action in place.
        saved.InitBoxSave(true, () => reopened += 100);
        saved.SaveBox();
        a.Show();
        Assert.Equal(1, _controller.SavedBoxCount);
        int closes = 0;
        a.OnCloseBox = () => closes++;
        // The controller and A are both carried over the load, so an empty stack afterwards comes
        // from the controller's own reset and not from A being destroyed.
        EngineObject.DontDestroyOnLoad(_controller.GameObject);
        EngineObject.DontDestroyOnLoad(a.GameObject);

        _h.LoadScene("Next");

        Assert.Equal(1, reopened);
        Assert.True(_controller.IsEmptyStackBox());
        Assert.Equal(0, closes);
        Assert.True(a.GameObject.ActiveSelf, "the load closed nothing");
    }

    [Fact]
    public void TheBackKey_DoesNothing_WithPopupsOpen()
    {
        var a = Box("A");
        a.Show();
        // Tries both ways in: the Escape key during a frame, then the handler called directly.
        _h.Engine.Input.FeedKey(Key.Escape, true);
        _h.Step();
        _controller.ProcessBackBtn();
        Assert.Equal("A:20", Orders());
    }
}

/// <summary>Boxes made from templates at their resource paths.</summary>
public class PopupLoadingTests : IDisposable
{
    private readonly GameHarness _h = new();
    /// <summary>
    /// A fresh folder name for each test instance keeps runs at the same time out of each other's
    /// files.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "borvex-popups-" + Guid.NewGuid().ToString("N"));

    public PopupLoadingTests()
    {
        Directory.CreateDirectory(Path.Combine(_content, "UI", "Borvex"));
        File.WriteAllText(Path.Combine(_content, "UI", "Borvex", "ProbePopup.json"), """
            { "name": "ProbePopup", "active": false,
              "components": [{ "type": "Canvas" }, { "type": "ProbeBox", "fields": { "isPopup": true } }] }
            """);
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        // ProbeBox lives in the test assembly, so that assembly is scanned as well; the template
        // names its components by type.
        registry.Scan(typeof(ProbeBox).Assembly);
        _h.Engine.Content.Registry = registry;
        _h.Engine.Content.ContentRoot = _content;
        _h.LoadScene("Popups");
        _h.Spawn("Controller").AddComponent<BoxController>();
    }

    public void Dispose()
    {
        // The engine goes first, so that nothing is still using the content folder when it is
        // deleted.
        _h.Dispose();
        Directory.Delete(_content, true);
    }

    [Fact]
    public void GetBoxAsync_MakesTheBoxOnce_ThenHandsTheSameOneBack()
    {
        var calls = new List<string>();
        ProbeBox? made = null;
        BoxController.Instance!.GetBoxAsync<ProbeBox>(null, b => { made = b; calls.Add("first"); }, _ => calls.Add("loaded"), "UI/Borvex/ProbePopup");
        // The request returns before either callback has run; the box is made during the steps
        // that follow.
        Assert.Empty(calls);
        _h.Step(3);
        Assert.Equal(["first", "loaded"], calls);
        Assert.Equal("ProbePopup(Clone)", made!.GameObject.Name);

        made.Show();
        // Order 20 shows that isPopup from the template reached the box before it was shown.
        Assert.Equal(20, made.popupCanvas!.SortingOrder);

        ProbeBox? again = null;
        // Passing the existing box skips the first-time callback and hands the same object to the
        // second, so the call list stays at two entries.
        BoxController.Instance.GetBoxAsync(made, _ => calls.Add("first"), b => again = b, "UI/Borvex/ProbePopup");
        _h.Step();
        Assert.Same(made, again);
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void GetBoxAsync_OfAPathWithNoBox_LogsAnError_AndCallsNeither()
    {
        int calls = 0;
        // Both callbacks raise the same counter, so 0 rules out either of them, and the caller
        // learns of the failure only from the log.
        BoxController.Instance!.GetBoxAsync<ProbeBox>(null, _ => calls++, _ => calls++, "UI/Borvex/NoSuchPopup");
        _h.Step(3);
        Assert.Equal(0, calls);
        Assert.Contains(_h.LogLines(LogLevel.Error), l => l.Contains("UI/Borvex/NoSuchPopup"));
    }
}
