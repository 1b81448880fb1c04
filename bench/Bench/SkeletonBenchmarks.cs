/*
 * Measures the frame cost of many animated skeletons that share one set of data. MakeData builds
 * the bones, pictures and looping clip; Setup starts that clip on each skeleton and runs the
 * engine until it is in steady state. The two benchmarks then step the same engine, so the
 * animation moves on from one call to the next and is never reset.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// 40 skeletons of 20 bones, every bone keyed (turn, move, scale) and carrying a picture, playing a looping
/// animation with an event: one engine frame (advance, events, pose, bone transforms), and the same frame
/// plus building the draw list of the 800 quads they show.
/// </summary>
[MemoryDiagnoser]
public class SkeletonBenchmarks
{
    private GameEngine _engine = null!;

    [Params(40)]
    public int Skeletons;

    [Params(20)]
    public int Bones;

    [GlobalSetup]
    public void Setup()
    {
        // Built once and assigned to all skeletons, so what grows with their number is the playing
        // state, not the clip data.
        var data = MakeData(Bones);
        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        _engine.Scenes.Register("Bench", (_, e) =>
        {
            new GameObject(e, "Camera").AddComponent<Camera>();
            for (int i = 0; i < Skeletons; i++)
            {
                var s = new GameObject(e, $"skeleton {i}").AddComponent<SkeletonAnimation>();
                s.SkeletonData = data;
                // Integer division makes rows of eight: skeleton 0 stands at (-4, -3) and skeleton
                // 39 at (3, 1).
                s.Transform.Position = new Vector3(i % 8 - 4, i / 8 - 3, 0);
                // Speeds run from 1.00 to 1.39, so the skeletons drift apart and their loops and
                // events do not all fall in the same frame. The name must match the clip added in
                // MakeData.
                s.PlayAnimation("move", loop: true)!.TimeScale = 1f + i * 0.01f;
            }
        });
        _engine.Boot("Bench");
        // Two seconds of play, so even the slowest skeleton has been through its one-second clip
        // before timing starts.
        for (int i = 0; i < 120; i++) _engine.Frame(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    [Benchmark]
    public void Frame() => _engine.Frame(1f / 60f);

    [Benchmark]
    public int FrameAndDrawList()
    {
        _engine.Frame(1f / 60f);
        // Reads the first pass, which relies on the scene having a camera; returning the count
        // keeps the built list in use.
        return _engine.Rendering.BuildFrame().Passes[0].Commands.Count;
    }

    public static SkeletonData MakeData(int boneCount)
    {
        var data = new SkeletonData("bench");
        var sprite = new Sprite(Texture.Solid(16, 16, Color.White));
        var skin = data.AddSkin(SkeletonData.DefaultSkinName);
        var timelines = new List<Timeline>();
        // Holds the previous bone, to which the next one is attached unless its index is a
        // multiple of five. Bone 0 has no parent; bones 5, 10 and 15 attach to bone 0, and each
        // starts a new chain, such as 5 to 9.
        BoneData? parent = null;
        for (int i = 0; i < boneCount; i++)
        {
            // A spine of five bones with limbs of three hanging off it.
            var bone = data.AddBone($"bone{i}", i % 5 == 0 ? data.Bones.Count > 0 ? data.Bones[0] : null : parent, 0, 0.3f, 5f);
            parent = bone;
            var slot = data.AddSlot($"slot{i}", bone, $"part{i}");
            skin.SetAttachment(slot.Index, new Attachment($"part{i}", sprite) { Y = 0.15f });
            // Five keys across the one-second clip. The value arrays below need one entry per key
            // and end on the value they start with, so the loop closes without a jump.
            float[] times = [0, 0.25f, 0.5f, 0.75f, 1f];
            KeyCurve[] curves = [KeyCurve.Smooth, KeyCurve.Linear, KeyCurve.Smooth, KeyCurve.Linear, KeyCurve.Linear];
            timelines.Add(new RotateTimeline(bone.Index, times, [0, 20, -10, 15, 0], curves));
            timelines.Add(new TranslateTimeline(bone.Index, times, [0, 0.1f, 0, -0.1f, 0], [0, 0.05f, 0.1f, 0.05f, 0], curves));
            timelines.Add(new ScaleTimeline(bone.Index, times, [1, 1.1f, 1, 0.9f, 1], [1, 0.9f, 1, 1.1f, 1], curves));
        }
        data.AddAnimation(new SkeletonClip("move", timelines, [new SkeletonEvent("step", 0.5f)], 1f));
        return data;
    }
}
