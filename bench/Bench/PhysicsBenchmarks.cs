using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Bench;

/// <summary>
/// One engine frame of a busy physics scene: 100 (or 200) dynamic bodies tumbling in a box, kept awake by a
/// turning kinematic paddle, through a grid of 200 trigger colliders whose behaviours count their
/// contacts. The frame is 0.02 s, so every measured frame runs exactly one physics step.
/// Steady state: the scene has been stepped before measuring.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const float FrameTime = 0.02f;
    private GameEngine _engine = null!;

    [Params(100, 200)]
    public int DynamicBodies;

    [Params(200)]
    public int Triggers;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        _engine.Scenes.Register("Bench", (_, e) => Build(e));
        _engine.Boot("Bench");
        for (int i = 0; i < 200; i++) _engine.Frame(FrameTime);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Frame(FrameTime);

    private void Build(GameEngine e)
    {
        Wall(e, new Vector2(0, -6), new Vector2(12, 1));
        Wall(e, new Vector2(0, 6), new Vector2(12, 1));
        Wall(e, new Vector2(-6, 0), new Vector2(1, 12));
        Wall(e, new Vector2(6, 0), new Vector2(1, 12));

        var paddle = new GameObject(e, "paddle");
        paddle.AddComponent<BoxCollider2D>().Size = new Vector2(8, 0.4f);
        var paddleBody = paddle.AddComponent<Rigidbody2D>();
        paddleBody.BodyType = RigidbodyType2D.Kinematic;
        paddleBody.AngularVelocity = 90f;

        for (int i = 0; i < Triggers; i++)
        {
            var trigger = new GameObject(e, $"trigger {i}");
            trigger.Transform.Position = new Vector3(-5f + (i % 20) * 0.5f, -5f + (i / 20) * 1f, 0f);
            var box = trigger.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.3f, 0.3f);
            box.IsTrigger = true;
            trigger.AddComponent<ContactCounter>();
        }

        for (int i = 0; i < DynamicBodies; i++)
        {
            var body = new GameObject(e, $"body {i}");
            body.Transform.Position = new Vector3(-4.5f + (i % 10) * 0.9f, 1f + (i / 10) * 0.45f, 0f);
            if (i % 2 == 0) body.AddComponent<CircleCollider2D>().Radius = 0.2f;
            else body.AddComponent<BoxCollider2D>().Size = new Vector2(0.35f, 0.35f);
            body.AddComponent<Rigidbody2D>();
        }
    }

    private static void Wall(GameEngine e, Vector2 at, Vector2 size)
    {
        var wall = new GameObject(e, "wall");
        wall.Transform.Position = new Vector3(at, 0f);
        wall.AddComponent<BoxCollider2D>().Size = size;
    }

    public sealed class ContactCounter : Behaviour, ITriggerEnter2D, ITriggerStay2D
    {
        public int Contacts;

        public void OnTriggerEnter2D(Collider2D other) => Contacts++;

        public void OnTriggerStay2D(Collider2D other) => Contacts++;
    }
}
