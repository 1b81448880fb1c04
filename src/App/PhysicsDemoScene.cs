/*
 * Registers a scene that is built entirely in code, and holds the two behaviours that run its drag
 * and drop. Build creates the camera, a walled floor, the zone, the crate, the hinged plank and
 * the balls, and Show gives each body a picture as large as its collider. A drag passes through
 * DraggableCrate: pointer down stores the position, drag moves the crate, trigger enter and exit
 * track the zone under it, and pointer up either calls DropZone.Receive or puts the crate back.
 * The plank and balls have no script here and move by physics alone.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Borvex.App;

/// <summary>
/// A scene that exercises the physics: a crate to drag onto a drop zone (a trigger on a floating body,
/// as levels build them), and a few bodies that fall onto a plank swinging on a limited hinge.
/// </summary>
public static class PhysicsDemoScene
{
    public const string Name = "PhysicsDemo";

    /// <summary>
    /// Shares its x with ZoneCenter, so a drag of 7 units straight down puts the crate on the zone.
    /// </summary>
    public static readonly Vector2 CrateStart = new(-3f, 4f);
    public static readonly Vector2 ZoneCenter = new(-3f, -3f);
    public static readonly Vector2 HingePoint = new(2f, -2f);

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, (_, e) => Build(e));

    /// <summary>A box or ball picture of the given world size (100 pixels per unit).</summary>
    private static void Show(GameObject go, Vector2 size, Color fill, bool round = false, int order = 0)
    {
        // Truncates to whole pixels but keeps at least 2 a side, so a very thin size still gets a
        // picture; the plank's 4 x 0.2 becomes 400 x 20.
        int w = Math.Max(2, (int)(size.X * 100)), h = Math.Max(2, (int)(size.Y * 100));
        var recipe = new ArtRecipe
        {
            Name = go.Name,
            Width = w,
            Height = h,
            Shapes =
            [
                new ArtShape
                {
                    // The corner radius follows the shorter side, so thin shapes keep their form:
                    // 15 pixels on the 100-pixel crate, 3 on the plank. An ellipse is given it
                    // too.
                    Kind = round ? ArtShapeKind.Ellipse : ArtShapeKind.RoundedRectangle, Width = w, Height = h,
                    Radius = MathF.Min(w, h) * 0.15f, Fill = fill, Outline = new Color(0.1f, 0.1f, 0.15f), OutlineWidth = 3,
                },
            ],
        };
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.FromRecipe(recipe);
        renderer.SortingOrder = order;
    }

    private static void Build(GameEngine e)
    {
        var camera = new GameObject(e, "Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.BackgroundColor = new Color(0.85f, 0.9f, 0.95f);

        var ground = new GameObject(e, "Ground");
        ground.Transform.Position = new Vector3(0f, -8f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(10f, 1f);
        Show(ground, new Vector2(10f, 1f), new Color(0.45f, 0.35f, 0.25f));

        // The walls are centred 4.7 out and 0.2 thick, so their inner faces stand at x = -4.6 and
        // 4.6, within the floor's ends at -5 and 5.
        foreach (float x in new[] { -4.7f, 4.7f })
        {
            var wall = new GameObject(e, "Wall");
            wall.Transform.Position = new Vector3(x, -4f, 0f);
            wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.2f, 8f);
            Show(wall, new Vector2(0.2f, 8f), new Color(0.45f, 0.35f, 0.25f));
        }

        var zone = new GameObject(e, "DropZone");
        zone.Transform.Position = new Vector3(ZoneCenter, 0f);
        var zoneBox = zone.AddComponent<BoxCollider2D>();
        zoneBox.Size = new Vector2(2f, 2f);
        zoneBox.IsTrigger = true;
        // The crate has no Rigidbody2D, so the zone supplies the body for their trigger contact.
        // Zero gravity keeps it hanging at ZoneCenter.
        zone.AddComponent<Rigidbody2D>().GravityScale = 0f;
        zone.AddComponent<DropZone>();
        Show(zone, new Vector2(2f, 2f), new Color(0.3f, 0.8f, 0.4f, 0.5f), order: -1);

        var crate = new GameObject(e, "Crate");
        crate.Transform.Position = new Vector3(CrateStart, 0f);
        var crateBox = crate.AddComponent<BoxCollider2D>();
        crateBox.Size = new Vector2(1f, 1f);
        // As a trigger without a body the crate neither falls nor pushes the balls; it moves just
        // where the pointer handlers or the zone put it.
        crateBox.IsTrigger = true;
        crate.AddComponent<DraggableCrate>();
        Show(crate, new Vector2(1f, 1f), new Color(0.85f, 0.55f, 0.2f), order: 2);

        var plank = new GameObject(e, "Plank");
        plank.Transform.Position = new Vector3(HingePoint, 0f);
        plank.AddComponent<BoxCollider2D>().Size = new Vector2(4f, 0.2f);
        plank.AddComponent<Rigidbody2D>().Mass = 2f;
        var hinge = plank.AddComponent<HingeJoint2D>();
        hinge.UseLimits = true;
        // The plank is centred on the hinge point, so each half is 2 units long and can swing 40
        // degrees up or down.
        hinge.Limits = new JointAngleLimits2D(-40f, 40f);
        Show(plank, new Vector2(4f, 0.2f), new Color(0.3f, 0.4f, 0.7f));

        for (int i = 0; i < 3; i++)
        {
            var ball = new GameObject(e, $"Ball {i}");
            // The balls start at x = 2.8, 3.3 and 3.8, right of the hinge at 2 and short of the
            // plank's end at 4, so their weight tips that side. Heights of 2, 3.5 and 5 make them
            // land one after another.
            ball.Transform.Position = new Vector3(HingePoint.X + 0.8f + i * 0.5f, 2f + i * 1.5f, 0f);
            ball.AddComponent<CircleCollider2D>().Radius = 0.3f;
            ball.AddComponent<Rigidbody2D>();
            Show(ball, new Vector2(0.6f, 0.6f), new Color(0.9f, 0.3f, 0.3f), round: true, order: 1);
        }
    }

    /// <summary>Counts the crates dropped on it.</summary>
    public sealed class DropZone : Behaviour
    {
        public int Drops { get; private set; }

        /// <summary>
        /// Called by the crate on release. It counts drops, not distinct crates: lifting the crate
        /// and releasing it on the zone again adds one more.
        /// </summary>
        public void Receive(DraggableCrate crate)
        {
            Drops++;
            crate.Transform.Position = Transform.Position;
            Engine.Log.Info($"'{crate.Name}' dropped on '{Name}' ({Drops})");
        }
    }

    /// <summary>Follows the pointer while held; dropped on a zone it stays there, elsewhere it goes back.</summary>
    public sealed class DraggableCrate : Behaviour, IPointerDown2D, IPointerDrag2D, IPointerUp2D, ITriggerEnter2D, ITriggerExit2D
    {
        /// <summary>
        /// Taken anew at each press, so after a successful drop a failed drag returns the crate to
        /// the zone, not to CrateStart.
        /// </summary>
        private Vector3 _start;
        /// <summary>
        /// The zone the crate touches now, or null; the trigger callbacks keep it up to date for
        /// the release to read.
        /// </summary>
        private DropZone? _over;

        public void OnPointerDown2D(PointerEvent2D e) => _start = Transform.Position;

        public void OnPointerDrag2D(PointerEvent2D e) =>
            Transform.Position = new Vector3(e.WorldPosition, Transform.Position.Z);

        public void OnPointerUp2D(PointerEvent2D e)
        {
            if (_over != null) _over.Receive(this);
            else Transform.Position = _start;
        }

        public void OnTriggerEnter2D(Collider2D other)
        {
            if (other.GetComponent<DropZone>() is { } zone) _over = zone;
        }

        public void OnTriggerExit2D(Collider2D other)
        {
            // Forgets the zone only when the collider left is that zone's. Leaving some other
            // collider while over the zone gives null here, which does not match, so the zone is
            // kept.
            if (other.GetComponent<DropZone>() == _over) _over = null;
        }
    }
}
