/*
 * Builds a showcase scene in code from two skeleton assets, when the scene registered under Name
 * is loaded. Build loads the data, then calls Figure once per character; Figure creates the
 * skeleton, its caption through Label and a SkeletonAnimationCycle that receives the animation
 * names. Build then dresses the returned skeleton with skins, a tint or an event listener. Nothing
 * runs per frame here: playback is left to the components, the tween and the "land" event.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex.App;

/// <summary>
/// Generated placeholder characters playing their animations: two looks of the kid, a dress-up made from
/// part skins, crates, a tint tween, and sparks bound to the jump's "land" event.
/// </summary>
public static class SkeletonDemo
{
    public const string Name = "SkeletonDemo";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene, GameEngine e)
    {
        var camera = new GameObject(e, "Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.55f, 0.78f, 0.92f);
        camera.Transform.Position = new Vector3(0, 0, -10);

        var kid = e.Content.LoadAsset<SkeletonData>("skeleton", "kid");
        var crate = e.Content.LoadAsset<SkeletonData>("skeleton", "crate");
        // Both assets are needed, so one missing ends the build with a log entry, leaving a scene
        // with just the camera and its background colour.
        if (kid == null || crate == null)
        {
            e.Log.Error("The generated skeletons 'kid' and 'crate' are missing from the content folder");
            return;
        }
        Ground(e);
        Label(e, "Generated skeletons", new Vector3(0, 8.2f, 0), 64);

        // The three large kids share this list and differ in the start value passed to Figure (0,
        // 5 and 7), which keeps them from showing the same animation together.
        var names = kid.Animations.Select(a => a.Name).ToArray();
        var boy = Figure(e, kid, "boy", new Vector3(-3.4f, 2.2f, 0), names, 0);
        boy.SetSkin("boy");
        var girl = Figure(e, kid, "girl", new Vector3(0, 2.2f, 0), names, 5);
        girl.SetSkin("girl");
        var dressed = Figure(e, kid, "dress-up", new Vector3(3.4f, 2.2f, 0), names, 7);
        // The outfit is put together from a base skin and four part skins; the hat is then set as
        // a single attachment on top of that.
        dressed.SetCombinedSkin("character-base", ["Body/Body", "Face/face1", "Outfit/outfit1", "Hair/spiky"]);
        dressed.SetAttachment("hat", "hat");

        var crates = crate.Animations.Select(a => a.Name).ToArray();
        Figure(e, crate, "crate", new Vector3(-3.2f, -5.4f, 0), crates, 1, 1.2f);
        var dark = Figure(e, crate, "dark crate", new Vector3(3.2f, -5.4f, 0), crates, 3, 1.2f);
        dark.SetSkin("dark");

        // A whole-figure tint tween, like any other tinted renderer.
        var tinted = Figure(e, kid, "tween tint", new Vector3(0, -5.6f, 0), ["walk", "dance", "wave"], 0, 0.8f);
        tinted.SetSkin("girl");
        // Each pass takes 1 s and the yoyo loop runs back the same way, so a full cycle lasts 2 s
        // and repeats without end. The target's alpha of 0.75 also makes the figure slightly
        // see-through.
        tinted.TweenColor(new Color(0.6f, 1f, 0.6f, 0.75f), 1f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        // Sparks when the boy's jump lands: the same event list content binds by name.
        var sparks = new GameObject(e, "Sparks").AddComponent<ParticleBurst>();
        sparks.Sprite = Sprite.FromRecipe(new ArtRecipe { Name = "spark", Width = 32, Height = 32, Shapes = [new ArtShape { Kind = ArtShapeKind.Ellipse, Width = 32, Height = 32 }] });
        sparks.StartColor = new Color(1f, 0.95f, 0.4f);
        sparks.SortingOrder = 20;
        // The position is copied once, which suffices because nothing here moves the boy's
        // transform; if he were moved, the sparks would stay behind.
        sparks.Transform.Position = boy.Transform.Position;
        // The name must match the event in the skeleton's animation, or the sparks are not played.
        // Just the boy gets this listener, so the other kids' jumps give no sparks.
        var land = new NamedSceneEvent { Name = "land" };
        land.Event.AddListener(sparks.Play);
        boy.AnimationEvents.Add(land);
    }

    private static SkeletonAnimation Figure(GameEngine e, SkeletonData data, string name, Vector3 position, string[] animations, int first, float scale = 1f)
    {
        var skeleton = new GameObject(e, name).AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = data;
        skeleton.Transform.Position = position;
        skeleton.Transform.LocalScale = new Vector3(scale, scale, 1);
        // The caption is an object of its own, not a child of the skeleton, so the figure's scale
        // does not change its size or its 0.8 offset. The cycler below holds the same caption.
        var label = Label(e, name, position + new Vector3(0, -0.8f, 0), 34);
        var cycler = skeleton.GameObject.AddComponent<SkeletonAnimationCycle>();
        cycler.Animations = animations;
        cycler.Label = label;
        cycler.First = first;
        return skeleton;
    }

    private static WorldText Label(GameEngine e, string text, Vector3 position, float size)
    {
        var label = new GameObject(e, "Label " + text).AddComponent<WorldText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = new Color(0.1f, 0.12f, 0.2f);
        // Draws captions over the sparks at 20 and the ground at -10.
        label.SortingOrder = 30;
        label.Transform.Position = position;
        return label;
    }

    private static void Ground(GameEngine e)
    {
        var ground = new GameObject(e, "Ground").AddComponent<SpriteRenderer>();
        // At 10 pixels per unit the 120 x 60 picture covers 12 x 6 units. Centred at y = -8.6, its
        // top edge lies at -5.6, the height at which the tinted kid is placed.
        ground.Sprite = Sprite.FromRecipe(new ArtRecipe
        {
            Name = "ground",
            Width = 120,
            Height = 60,
            Shapes = [new ArtShape { Kind = ArtShapeKind.Rectangle, Width = 120, Height = 60, Fill = new Color(0.45f, 0.72f, 0.38f), FillTo = new Color(0.55f, 0.8f, 0.45f) }],
        }, 10f);
        ground.SortingOrder = -10;
        ground.Transform.Position = new Vector3(0, -8.6f, 0);
    }
}
