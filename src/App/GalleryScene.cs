/*
 * Builds a showcase scene object by object and routes its touches. Register hands Build to the
 * engine's scene registry; Build lays out panels and labels from the screen size and fills the
 * Clicks and Drags of a GalleryPointer placed on the camera's object. While there is a touch, the
 * pointer hit-tests those entries, passes press and release to their ButtonClick or DragHandler,
 * and runs the stored action when the finger lifts inside the pressed object. GalleryTexts keeps
 * the language index that the language button advances.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;
using Rudek;
using TavikGameCore.Poolable;

namespace Borvex.App;

/// <summary>
/// A showcase of the shared behaviours and small scene components: press feedback, a fade and a jump-in,
/// a bobbing badge, a path mover, a spinner, drag-and-drop into a target, a scrolling texture, pooled
/// sparks, and a language button whose caption re-localises (the plain label beside it does not).
/// The camera counts one world unit per screen pixel, as an overlay canvas does, so the drag handler's
/// pixel placement holds.
/// </summary>
public static class GalleryScene
{
    public const string Name = "Gallery";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene, GameEngine e)
    {
        // An installed table is left in place; the language button's action then skips Next and
        // just posts the event.
        if (LocalizedTexts.IsPlaceholder) LocalizedTexts.Current = new GalleryTexts();
        var screen = new Vector2(e.Screen.Width, e.Screen.Height);
        var camera = new GameObject(e, "Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // The orthographic size is half the visible height: a 1920-pixel screen gives 960, so 1920
        // units fill it, one per pixel.
        camera.OrthographicSize = screen.Y / 2f;
        // Centring on half the screen puts the world origin at the bottom-left corner, so h - 90
        // below means 90 pixels under the top edge.
        camera.Transform.Position = new Vector3(screen / 2f, -10f);
        camera.BackgroundColor = new Color(0.14f, 0.17f, 0.26f);
        var pointer = camera.GameObject.AddComponent<GalleryPointer>();
        float w = screen.X, h = screen.Y;

        Label(e, "Title", "Gallery", new Vector2(w / 2, h - 90), 64);

        // Press feedback with a localised caption, and a plain label of the same key beside it.
        var language = Panel(e, "LanguageButton", new Vector2(w * 0.3f, h - 260), 380, 130, new Color(0.25f, 0.55f, 0.95f));
        // With a parent given, Vector2.Zero is an offset from the button's centre, not a world
        // position.
        var caption = Label(e, "Caption", "", Vector2.Zero, 44, language.Transform);
        var click = language.AddComponent<ButtonClick>();
        click.SeftText = caption;
        click.SeftTextKey = GalleryTexts.LanguageKey;
        pointer.Clicks[language] = () =>
        {
            // The index moves before the event is posted, so a listener that reads the table
            // during the event gets the new language.
            if (LocalizedTexts.Current is GalleryTexts texts) texts.Next();
            language.PostEvent(EventID.CHANGE_LANGUAGE);
        };
        var plain = Label(e, "PlainLabel", "", new Vector2(w * 0.74f, h - 260), 40);
        plain.GameObject.AddComponent<UILocalizae>()._key = GalleryTexts.LanguageKey;

        // A fade replayed every 3 s, and a jump-in replayed on tap.
        var fader = Panel(e, "Fade", new Vector2(w * 0.2f, h - 480), 200, 200, new Color(1f, 0.55f, 0.2f));
        var fade = fader.AddComponent<TweenPlayer>();
        fade.Kind = TweenPresetKind.Fade;
        fade.Alpha = 0.15f;
        fade.Duration = 0.75f;
        // Two yoyo loops run to alpha 0.15 and back, 2 × 0.75 = 1.5 s, so the panel ends at the
        // alpha it started from.
        fade.Loops = 2;
        fade.LoopType = LoopType.Yoyo;
        fader.AddComponent<ControlDotweenProLoop>();
        Label(e, "FadeLabel", "fade", new Vector2(w * 0.2f, h - 610), 36);

        var jumper = Panel(e, "JumpIn", new Vector2(w * 0.5f, h - 480), 200, 200, new Color(0.55f, 0.85f, 0.35f));
        jumper.AddComponent<ButtonClick>();
        pointer.Clicks[jumper] = () => JumpIn(jumper);
        JumpIn(jumper);
        Label(e, "JumpLabel", "jump-in (tap)", new Vector2(w * 0.5f, h - 610), 36);

        // A bobbing badge and a spinner.
        var badge = Panel(e, "Badge", new Vector2(w * 0.8f, h - 480), 120, 120, new Color(0.95f, 0.25f, 0.35f), ArtShapeKind.Ellipse);
        // Added before MoveTopDown, so the object already has its IAnchoredTarget when that
        // component arrives.
        badge.AddComponent<PixelAnchor>();
        badge.AddComponent<MoveTopDown>();
        Label(e, "BadgeLabel", "badge", new Vector2(w * 0.8f, h - 610), 36);

        var spinner = Panel(e, "Spinner", new Vector2(w * 0.2f, h - 800), 180, 60, new Color(0.95f, 0.85f, 0.2f));
        spinner.AddComponent<RotateObject>().speed = 3f;

        // A path mover along a drawn path.
        var points = new[] { new Vector2(w * 0.4f, h - 880), new Vector2(w * 0.6f, h - 720), new Vector2(w * 0.8f, h - 880), new Vector2(w * 0.95f, h - 760) };
        var path = new GameObject(e, "Path").AddComponent<LineRenderer>();
        path.PositionCount = points.Length;
        for (int i = 0; i < points.Length; i++) path.SetPosition(i, new Vector3(points[i], 0));
        path.StartWidth = path.EndWidth = 6f;
        path.StartColor = path.EndColor = new Color(1f, 1f, 1f, 0.4f);
        var mover = Panel(e, "PathMover", points[0], 70, 70, new Color(0.4f, 0.9f, 0.95f), ArtShapeKind.Ellipse);
        var animation = mover.AddComponent<ObjectMovePathAnimation>();
        // The mover is created at points[0], so markers are made from index 1: three for the four
        // points drawn.
        for (int i = 1; i < points.Length; i++) animation.pointTransforms.Add(Marker(e, "Point" + i, points[i]));
        animation.duration = 3f;
        animation.loop = -1;
        animation.loopType = LoopType.Yoyo;
        animation.ease = Ease.InOutQuad;

        // Drag-and-drop: the card floats above the finger and lands in the target, or goes home.
        var home = Panel(e, "Home", new Vector2(w * 0.25f, h - 1130), 300, 300, new Color(1f, 1f, 1f, 0.12f));
        var target = Panel(e, "Target", new Vector2(w * 0.72f, h - 1130), 320, 320, new Color(0.3f, 0.9f, 0.4f, 0.25f));
        var slot = Panel(e, "Slot", Vector2.Zero, 160, 160, new Color(0.3f, 0.9f, 0.4f, 0.35f));
        // Passing false keeps the local position, zero here, so the slot lands on the target's
        // centre; the card is centred on its home the same way.
        slot.Transform.SetParent(target.Transform, false);
        var dropped = new GameObject(e, "Dropped");
        // A root object without a renderer, so the pointer's hit tests pass over it.
        dropped.Transform.Position = target.Transform.Position;
        var layer = new GameObject(e, "DragLayer");
        var card = Panel(e, "Card", Vector2.Zero, 150, 150, new Color(0.75f, 0.45f, 0.95f));
        card.Transform.SetParent(home.Transform, false);
        // Draws the card over panels left at their default order, yet under the labels at 10.
        card.GetComponent<SpriteRenderer>()!.SortingOrder = 5;
        var drag = card.AddComponent<DragHandler>();
        (drag.parentRect, drag.homeWrapper, drag.targetRect, drag.targetWrapper) = (layer.Transform, home.Transform, target.Transform, dropped.Transform);
        pointer.Drags.Add(drag);
        Label(e, "DragLabel", "drag the card into the green area", new Vector2(w / 2, h - 1330), 36);

        // A scrolling texture.
        var stripes = new Texture(64, 64, name: "stripes") { Wrap = TextureWrap.Repeat };
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            // Four bytes per pixel, row by row: x = 3, y = 2 starts at (2 × 64 + 3) × 4 = 524.
            int i = (y * 64 + x) * 4;
            // Diagonal stripes 16 pixels wide: x + y = 15 is bright, 16 dark, 32 bright again. The
            // pattern repeats every 32 pixels, which divides 64, so the repeating texture shows no
            // seam as it scrolls.
            bool band = ((x + y) / 16) % 2 == 0;
            stripes.Pixels[i] = band ? (byte)90 : (byte)40;
            stripes.Pixels[i + 1] = band ? (byte)150 : (byte)70;
            stripes.Pixels[i + 2] = band ? (byte)230 : (byte)130;
            stripes.Pixels[i + 3] = 255;
        }
        // The pixels were written straight into the array, so the texture is told once, after the
        // last write.
        stripes.MarkChanged();
        var sky = new GameObject(e, "ScrollingTexture").AddComponent<SpriteRenderer>();
        // At 1/6 pixel per unit, 64 pixels span 384 units; the scale below makes that 921.6 by
        // 307.2.
        sky.Sprite = new Sprite(stripes, pixelsPerUnit: 1f / 6f);
        sky.Transform.Position = new Vector3(w / 2, h - 1560, 0);
        sky.Transform.LocalScale = new Vector3(2.4f, 0.8f, 1f);
        sky.GameObject.AddComponent<ScrollingMaterial>().Speed = new Vector2(0.25f, 0.1f);

        // Pooled sparks: each tap on the button emits one that returns itself after a second.
        var spark = Panel(e, "Spark", Vector2.Zero, 60, 60, Color.Yellow, ArtShapeKind.Ellipse);
        var disable = spark.AddComponent<DisableMe>();
        (disable.isPool, disable.time) = (true, 1f);
        // The template stays inactive so that it is neither drawn nor run; the tap action
        // activates the clone.
        spark.SetActive(false);
        var pools = new GameObject(e, "Pools").AddComponent<ContentPool>();
        pools.data.Add(new DataPool { idPool = ItemID.GoldEffect, template = spark });
        var emit = Panel(e, "EmitButton", new Vector2(w / 2, 130), 360, 110, new Color(0.95f, 0.65f, 0.15f));
        emit.AddComponent<ButtonClick>();
        Label(e, "EmitLabel", "sparks", Vector2.Zero, 40, emit.Transform);
        pointer.Clicks[emit] = () =>
        {
            var clone = ContentPool.Emit(ItemID.GoldEffect);
            // When no clone comes back, the tap has no further effect.
            if (clone == null) return;
            clone.SetActive(true);
            // Lands within 300 units of the middle and between 300 and 420 up, clear of the
            // button, whose top edge is at 130 + 55 = 185.
            clone.Transform.Position = new Vector3(w / 2 + e.Random.Range(-300f, 300f), 300 + e.Random.Range(0f, 120f), 0);
        };
    }

    /// <summary>
    /// Sets the starting state, double size and transparent, before starting the tweens, so a tap
    /// can replay it. The alpha finishes at 0.3 s, before the scale settles at 0.5 s.
    /// </summary>
    private static void JumpIn(GameObject go)
    {
        var renderer = go.GetComponent<SpriteRenderer>()!;
        go.Transform.LocalScale = new Vector3(2f);
        renderer.Color = renderer.Color with { A = 0f };
        go.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack);
        renderer.TweenAlpha(1f, 0.3f);
    }

    /// <summary>
    /// One recipe pixel is one world unit, so width and height are also the size on screen and the
    /// area that takes touches. The corner radius is a fifth of the shorter side: 26 for 380 by
    /// 130.
    /// </summary>
    private static GameObject Panel(GameEngine e, string name, Vector2 at, int width, int height, Color color, ArtShapeKind shape = ArtShapeKind.RoundedRectangle)
    {
        var renderer = new GameObject(e, name).AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.FromRecipe(new ArtRecipe
        {
            Name = name,
            Width = width,
            Height = height,
            Shapes = [new ArtShape { Kind = shape, Width = width, Height = height, Radius = Math.Min(width, height) / 5f, Fill = color }],
        }, pixelsPerUnit: 1f);
        renderer.Transform.Position = new Vector3(at, 0);
        return renderer.GameObject;
    }

    private static WorldText Label(GameEngine e, string name, string text, Vector2 at, float pixels, Transform? parent = null)
    {
        var label = new GameObject(e, name).AddComponent<WorldText>();
        label.Text = text;
        // World text sizes count in hundredths of a unit; here a unit is a pixel.
        label.FontSize = pixels * e.Rendering.PixelsPerUnit;
        label.SortingOrder = 10;
        if (parent != null) label.Transform.SetParent(parent, false);
        // Set after parenting, so the position is relative to the parent when there is one and a
        // world position otherwise.
        label.Transform.LocalPosition = new Vector3(at, 0);
        return label;
    }

    private static Transform Marker(GameEngine e, string name, Vector2 at)
    {
        var go = new GameObject(e, name);
        go.Transform.Position = new Vector3(at, 0);
        return go.Transform;
    }
}

/// <summary>An anchored position for a world object under the pixel camera: anchored units are pixels, which are world units here.</summary>
public sealed class PixelAnchor : Behaviour, IAnchoredTarget
{
    public Vector2 AnchoredPosition
    {
        get => new(Transform.LocalPosition.X, Transform.LocalPosition.Y);
        // Keeps Z, so moving the anchor does not change the object's depth.
        set => Transform.LocalPosition = new Vector3(value, Transform.LocalPosition.Z);
    }
}

/// <summary>Feeds the gallery's touches to its press and drag components, as the UI's pointer events will.</summary>
public sealed class GalleryPointer : Behaviour
{
    /// <summary>
    /// The action to run for a tap on each object. A key needs a SpriteRenderer to be hit; its
    /// ButtonClick is optional.
    /// </summary>
    public readonly Dictionary<GameObject, Action> Clicks = new();
    /// <summary>
    /// Searched in list order, so the earlier handler wins where two overlap.
    /// </summary>
    public readonly List<DragHandler> Drags = new();

    private GameObject? _pressed;
    private DragHandler? _dragging;

    protected override void Update()
    {
        var input = Engine.Input;
        // Follows the first touch alone, and needs a main camera to turn it into a world position.
        if (input.TouchCount == 0 || Camera.Main is not { } camera) return;
        HandleTouch(input.GetTouch(0), camera);
    }

    // Apart from Update so that the lambdas' captured state is allocated only when there is a touch.
    private void HandleTouch(Touch touch, Camera camera)
    {
        var world = camera.ScreenToWorldPoint(touch.Position);
        if (touch.Phase == TouchPhase.Began)
        {
            _dragging = Drags.FirstOrDefault(d => d != null && Hits(d.GameObject, world));
            if (_dragging != null)
            {
                _dragging.OnPointerDown();
                // Leaving here keeps a touch that starts a drag from also pressing a button
                // beneath it.
                return;
            }
            _pressed = Clicks.Keys.FirstOrDefault(go => go != null && Hits(go, world));
            _pressed?.GetComponent<ButtonClick>()?.OnPointerDown();
        }
        else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            if (_dragging != null)
            {
                var dragged = _dragging.GameObject;
                // Gets null when nothing lies under the finger. A cancelled touch also ends the
                // drag this way.
                _dragging.OnPointerUp(TopmostUnder(world, except: dragged));
                _dragging = null;
            }
            if (_pressed != null)
            {
                _pressed.GetComponent<ButtonClick>()?.OnPointerUp();
                // The release feedback has been sent either way, but the action needs a real end
                // inside the pressed object: sliding off or a cancelled touch drops the click.
                if (touch.Phase == TouchPhase.Ended && Hits(_pressed, world)) Clicks[_pressed]();
                _pressed = null;
            }
        }
    }

    private Transform? TopmostUnder(Vector2 world, GameObject except)
    {
        SpriteRenderer? best = null;
        foreach (var r in Engine.Scenes.FindObjectsOfType<SpriteRenderer>())
        {
            // The dragged card lies under the finger itself, so it and its children are skipped or
            // they would hide the drop target.
            if (r.GameObject == except || r.Transform.IsChildOf(except.Transform) || !Hits(r.GameObject, world)) continue;
            // The highest render order wins and a tie keeps the first found. Over the slot, the
            // result can be the slot, not its parent target.
            if (best == null || r.RenderOrder.CompareTo(best.RenderOrder) > 0) best = r;
        }
        return best?.Transform;
    }

    private static bool Hits(GameObject go, Vector2 world)
    {
        if (!go.ActiveInHierarchy || go.GetComponent<SpriteRenderer>() is not { } renderer) return false;
        // Testing in local space takes the object's rotation and scale into account. The test is
        // against a rectangle, so the empty corners around an ellipse count as hits too.
        var local = go.Transform.InverseTransformPoint(new Vector3(world, 0));
        var (min, max) = renderer.LocalBounds;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }
}

/// <summary>The gallery's own small table, used when no real localisation table is installed.</summary>
public sealed class GalleryTexts : ILocalizedTexts
{
    public const string LanguageKey = "gallery_language";

    private static readonly (string Language, string Text)[] Languages =
        [("English", "Language: English"), ("French", "Langue : français"), ("Vietnamese", "Ngôn ngữ: Tiếng Việt")];

    private int _index;

    public string CurrentLanguage => Languages[_index].Language;

    /// <summary>
    /// An unknown key comes back as itself, so a caption with no entry shows its key instead of
    /// failing.
    /// </summary>
    public string GetText(string key) => key == LanguageKey ? Languages[_index].Text : key;

    /// <summary>
    /// Wraps round at the end: 0, 1, 2, then 0 again.
    /// </summary>
    public void Next() => _index = (_index + 1) % Languages.Length;
}
