using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Physics;

namespace Bench;

/// <summary>
/// One engine frame of a busy physics scene: 100 (or 200) dynamic bodies tumbling in a box, kept awake by a
/// turning kinematic paddle, through a grid of 200 trigger colliders whose behaviours count their
/// contacts; a few of the bodies (<see cref="FastBodies"/>) are thrown again whenever they slow down, so there is
/// always something moving fast enough to tunnel through a wall without a sweep. The frame is 0.02 s, so every
/// measured frame runs exactly one physics step. Steady state: the scene has been stepped before measuring.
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

    [Params(0, 12)]
    public int FastBodies;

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

    /// <summary>Time per physics step of the scene (100 bodies, 12 of them fast, with and without the triggers),
    /// the middle of several rounds of 500 steps, for a quick look without a full benchmark run.</summary>
    public static void Quick()
    {
        const int rounds = 9, steps = 500;
        foreach (int triggers in new[] { 200, 0 })
        {
            var bench = new PhysicsBenchmarks { DynamicBodies = 100, Triggers = triggers, FastBodies = 12 };
            bench.Setup();
            var perStep = new double[rounds];
            for (int r = 0; r < rounds; r++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < steps; i++) bench.Frame();
                perStep[r] = Stopwatch.GetElapsedTime(start).TotalNanoseconds / steps;
            }
            bench.Cleanup();
            Array.Sort(perStep);
            Console.WriteLine($"physics scene, 100 bodies (12 fast), {triggers} triggers: {perStep[rounds / 2] / 1000:0.0} us per step " +
                $"(rounds {perStep[0] / 1000:0.0}-{perStep[^1] / 1000:0.0})");
        }
    }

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
            if (i < FastBodies) body.AddComponent<Thrower>().Heading = i * 2.4f;
        }
    }

    private static void Wall(GameEngine e, Vector2 at, Vector2 size)
    {
        var wall = new GameObject(e, "wall");
        wall.Transform.Position = new Vector3(at, 0f);
        wall.AddComponent<BoxCollider2D>().Size = size;
    }

    /// <summary>Throws its body at 15 units a second (0.3 a step, more than half of any body's thinnest side)
    /// whenever it has slowed below 10, each time a little further round.</summary>
    public sealed class Thrower : Behaviour
    {
        public float Heading;
        private Rigidbody2D? _body;

        protected override void FixedUpdate()
        {
            _body ??= GetComponent<Rigidbody2D>();
            if (_body == null || _body.Velocity.LengthSquared() >= 100f) return;
            Heading += 1.1f;
            _body.Velocity = new Vector2(MathF.Cos(Heading), MathF.Sin(Heading)) * 15f;
        }
    }

    public sealed class ContactCounter : Behaviour, ITriggerEnter2D, ITriggerStay2D
    {
        public int Contacts;

        public void OnTriggerEnter2D(Collider2D other) => Contacts++;

        public void OnTriggerStay2D(Collider2D other) => Contacts++;
    }
}
