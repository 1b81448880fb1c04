using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Tests.Gameplay;

/// <summary>The level in play as a target sees it, writing what the targets ask of the stage into one journal.</summary>
public sealed class FakePlay(List<string> journal) : IItemTargetPlay
{
    public bool IsPlaying { get; set; } = true;

    public void DeactiveHint(bool isClearHinting) => journal.Add($"deactive-hint:{isClearHinting}");

    public void TapTrue(Vector3 position) => journal.Add($"tap-true@{position.X:0.#},{position.Y:0.#}");

    public void TapTrue() => journal.Add("tap-true");

    public LevelType? CurrentLevelType { get; set; } = LevelType.Normal;

    public bool IsDragingObject { get; set; }

    public Renderer? StageBackground { get; set; }
}

/// <summary>A scene with a level in play, targets placed on 2 × 2 trigger boxes, and touches fed at world points.</summary>
public abstract class TargetFixture : IDisposable
{
    protected readonly GameHarness H = new();
    protected readonly List<string> Journal = new();
    protected readonly FakePlay Play;

    protected TargetFixture()
    {
        H.LoadScene("Level");
        Play = new FakePlay(Journal);
        ItemTargetPlay.Current = Play;
    }

    public void Dispose() => H.Dispose();

    protected Vector2 Screen(Vector2 world) => new DefaultScreenToWorld(H.Engine.Screen).WorldToScreen(world);

    /// <summary>A target of kind <typeparamref name="T"/> at <paramref name="at"/>, its references filled as the content build fills them.</summary>
    protected T Target<T>(Vector2 at, bool active = true, bool withSprite = false) where T : BaseItemTarget
    {
        var go = H.Spawn(typeof(T).Name);
        go.SetActive(active);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        if (withSprite) go.AddComponent<SpriteRenderer>().Color = new Color(1, 1, 1, 0);
        var target = go.AddComponent<T>();
        target.ResetField();
        return target;
    }

    /// <summary>Wires the target as a level does, with an end action that writes "level" to the journal.</summary>
    protected void Wire(BaseItemTarget target, string name = "level") => target.Init(() => Journal.Add(name));

    protected void Down(Vector2 world)
    {
        H.Engine.Input.FeedTouchDown(0, Screen(world));
        H.Step();
    }

    protected void Move(Vector2 world)
    {
        H.Engine.Input.FeedTouchMove(0, Screen(world));
        H.Step();
    }

    protected void Up(Vector2 world)
    {
        H.Engine.Input.FeedTouchUp(0, Screen(world));
        H.Step();
    }

    protected void Tap(Vector2 world) => H.Tap(Screen(world));
}
