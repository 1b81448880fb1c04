using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Gameplay.RayCast;

/// <summary>A picked object that writes every call of the router into the journal, with the point it was given.</summary>
public sealed class ProbeItem : Behaviour, IInputDown, IInputMove, IInputUp, IInputClick
{
    [NonSerialized] public List<string>? Journal;
    [NonSerialized] public int Order;

    public int GetOrderSorting() => Order;

    public void SelectItem(Vector2 mousePos) => Journal?.Add($"{Name}:select@{mousePos.X:0.##},{mousePos.Y:0.##}");

    public void DragItem(Vector2 mousePos) => Journal?.Add($"{Name}:drag@{mousePos.X:0.##},{mousePos.Y:0.##}");

    public void DropItem(Vector2 mousePos) => Journal?.Add($"{Name}:drop@{mousePos.X:0.##},{mousePos.Y:0.##}");

    public void ClickItem(Vector3 pos) => Journal?.Add($"{Name}:click@{pos.X:0.##},{pos.Y:0.##}");
}

/// <summary>A picked object that takes a drop but no click, as the hold, swipe and drag targets do.</summary>
public sealed class ProbeDropOnly : Behaviour, IInputDown, IInputUp
{
    [NonSerialized] public List<string>? Journal;

    public int GetOrderSorting() => 1;

    public void SelectItem(Vector2 mousePos) => Journal?.Add($"{Name}:select");

    public void DropItem(Vector2 mousePos) => Journal?.Add($"{Name}:drop");
}

/// <summary>
/// A level scene with the ray-cast router, a main camera of exactly 20 screen pixels per world unit (so 1 pixel is
/// 0.05 world units), objects on 2 × 2 trigger boxes and touches fed at world points.
/// </summary>
public abstract class RayCastFixture : IDisposable
{
    protected const float PixelsPerUnit = 20f;

    protected readonly GameHarness H = new();
    protected readonly List<string> Journal = new();
    protected readonly FakePlay Play;
    protected readonly ItemRayCastManager Router;
    private int _wrongMarks;

    protected RayCastFixture()
    {
        H.Engine.Screen.Width = 1080;
        H.Engine.Screen.Height = 1920;
        H.LoadScene("RayCastLevel");
        var camera = H.Spawn("Main Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().OrthographicSize = 1920 / (2 * PixelsPerUnit);
        Router = H.Spawn("ItemRayCastManager").AddComponent<ItemRayCastManager>();
        Play = new FakePlay(Journal);
        ItemTargetPlay.Current = Play;
        this.RegisterListener(EventID.SHOWWRONG, () => _wrongMarks++);
        H.Step();
    }

    public void Dispose()
    {
        this.RemoveListener(EventID.SHOWWRONG);
        H.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>How many wrong-tap marks the stage was asked for.</summary>
    protected int WrongMarks => _wrongMarks;

    protected static Vector2 Screen(Vector2 world) => world * PixelsPerUnit + new Vector2(540, 960);

    /// <summary>A play controller and a stage holding a level of <paramref name="type"/>, as the gameplay scene has them.</summary>
    /// <param name="stageMarks">Whether the stage judges touches too; off, only the router's own marks count.</param>
    protected GameScene WithStage(LevelType type, bool stageMarks = false)
    {
        var stage = H.Spawn("GameScene").AddComponent<GameScene>();
        var controller = H.Spawn("GameplayController").AddComponent<GameplayController>();
        controller.GameScene = stage;
        controller.ItemRayCastManager = Router;
        var level = H.Spawn("Level").AddComponent<BaseLevel>();
        level.LevelType = type;
        H.Step();
        stage.Init(level);
        stage.IsCanGetMouse &= stageMarks;
        Router.GameplayControllerInstance = controller;
        // The targets' view of the level stays the journal's.
        ItemTargetPlay.Current = Play;
        return stage;
    }

    /// <summary>An object at <paramref name="at"/> on a 2 × 2 trigger box, drawn by a sprite at <paramref name="order"/>.</summary>
    protected GameObject Thing(string name, Vector2 at, int order = 1, float z = 0f)
    {
        var go = H.Spawn(name);
        go.Transform.Position = new Vector3(at, z);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        box.IsTrigger = true;
        go.AddComponent<SpriteRenderer>().SortingOrder = order;
        return go;
    }

    /// <summary>A ray-cast target of kind <typeparamref name="T"/>, its references filled as the content build fills them, wired to write <paramref name="name"/>.</summary>
    protected T Target<T>(string name, Vector2 at, int order = 1) where T : UseRayCast_ItemTargetBase
    {
        var target = Thing(name, at, order).AddComponent<T>();
        target.ResetField();
        target.Init(() => Journal.Add(name));
        return target;
    }

    protected ProbeItem Probe(string name, Vector2 at, int order)
    {
        var go = H.Spawn(name);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var probe = go.AddComponent<ProbeItem>();
        probe.Journal = Journal;
        probe.Order = order;
        return probe;
    }

    protected void Down(Vector2 world, int finger = 0)
    {
        H.Engine.Input.FeedTouchDown(finger, Screen(world));
        H.Step();
    }

    protected void Move(Vector2 world, int finger = 0)
    {
        H.Engine.Input.FeedTouchMove(finger, Screen(world));
        H.Step();
    }

    protected void Up(Vector2 world, int finger = 0)
    {
        H.Engine.Input.FeedTouchUp(finger, Screen(world));
        H.Step();
    }

    protected void Tap(Vector2 world)
    {
        Down(world);
        Up(world);
    }

    /// <summary>Down at <paramref name="from"/>, moved in <paramref name="frames"/> frames to <paramref name="to"/>, lifted there.</summary>
    protected void DragTo(Vector2 from, Vector2 to, int frames = 5)
    {
        Down(from);
        for (int i = 1; i <= frames; i++) Move(Vector2.Lerp(from, to, i / (float)frames));
        Up(to);
    }
}
