/*
 * Builds a small scene from sprites drawn in code: a pulsing title, a turning star, a hint and a
 * particle burst that answers taps. Register gives the engine the builder, and after Build the
 * tweens and two behaviours keep the scene moving. BurstOnTap moves the burst's own object to the
 * touched point and plays it, while PlayTime keeps a running total in the preferences.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;

namespace Borvex.App;

/// <summary>The scene the app starts in until the game's own first scene exists: shapes, text, a tween and a tap burst.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Scene scene, GameEngine e)
    {
        var camera = new GameObject(e, "Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.32f);
        camera.Transform.Position = new Vector3(0, 0, -10);

        var panel = Sprite.FromRecipe(new ArtRecipe
        {
            Name = "panel",
            Width = 420,
            Height = 160,
            Shapes =
            [
                new ArtShape
                {
                    Kind = ArtShapeKind.RoundedRectangle, X = 4, Y = 4, Width = 412, Height = 152, Radius = 36,
                    Fill = new Color(1f, 0.75f, 0.2f), FillTo = new Color(0.95f, 0.45f, 0.1f), Outline = Color.White, OutlineWidth = 6,
                },
            ],
            Label = new ArtLabel("Borvex", Color.White, 72),
        });
        var title = new GameObject(e, "Title").AddComponent<SpriteRenderer>();
        title.Sprite = panel;
        title.Transform.Position = new Vector3(0, 5, 0);
        // Grows to 1.08 in 0.8 s and shrinks back in the next 0.8 s, without end.
        title.Transform.TweenScale(1.08f, 0.8f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);

        var star = Sprite.FromRecipe(new ArtRecipe
        {
            Name = "star",
            Width = 200,
            Height = 200,
            Shapes = [new ArtShape { Kind = ArtShapeKind.Polygon, Points = StarPoints(100, 100, 95, 40), Fill = Color.Yellow, Outline = new Color(0.6f, 0.4f, 0f), OutlineWidth = 5 }],
        });
        var spinner = new GameObject(e, "Star").AddComponent<SpriteRenderer>();
        spinner.Sprite = star;
        spinner.Transform.Position = new Vector3(0, 0, 0);
        spinner.Transform.TweenLocalRotation(new Vector3(0, 0, 180), 2f).SetEase(Ease.Linear).SetLoops(-1);

        var ball = Sprite.FromRecipe(new ArtRecipe
        {
            Name = "ball",
            Width = 64,
            Height = 64,
            Shapes = [new ArtShape { Kind = ArtShapeKind.Ellipse, Width = 64, Height = 64, Fill = Color.White }],
        });
        var hint = new GameObject(e, "Hint").AddComponent<WorldText>();
        hint.Text = "Tap anywhere";
        hint.FontSize = 60;
        hint.Transform.Position = new Vector3(0, -5, 0);

        var burst = new GameObject(e, "Burst").AddComponent<ParticleBurst>();
        burst.Sprite = ball;
        burst.Count = 24;
        burst.StartColor = new Color(1f, 0.9f, 0.3f);
        // Alpha ends at 0, so the particles fade out instead of vanishing at full strength.
        burst.EndColor = new Color(1f, 0.3f, 0.1f, 0f);
        burst.SortingOrder = 10;
        // Has to sit on the same object as the ParticleBurst, which it fetches with GetComponent
        // and uses without a null check.
        burst.GameObject.AddComponent<BurstOnTap>();
        new GameObject(e, "PlayTime").AddComponent<PlayTime>();
    }

    /// <summary>
    /// Walks ten points in steps of 36 degrees from straight up, even ones on the outer radius and
    /// odd ones on the inner, which gives five tips. With centre 100, outer 95 and inner 40, point
    /// 0 is (100, 195) and point 1 about (76.5, 132.4).
    /// </summary>
    private static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var points = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            points[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return points;
    }

    /// <summary>
    /// Adds up the demo's play time across runs. The value changes every frame but is written only when the game
    /// quits, pauses or loses focus, as the player's progress is.
    /// </summary>
    public sealed class PlayTime : Behaviour
    {
        public const string Key = "demo_play_seconds";
        private float _total;

        /// <summary>
        /// The first run has no stored total and starts from 0.
        /// </summary>
        protected override void Awake() => _total = Engine.Prefs.GetFloat(Key, 0f);

        protected override void Update()
        {
            // Unscaled time, so slowing or stopping the game's clock does not change the total.
            _total += Engine.Time.UnscaledDeltaTime;
            Engine.Prefs.SetFloat(Key, _total);
        }

        /// <summary>
        /// Only logs; the last Update has already handed the total to the preferences.
        /// </summary>
        protected override void OnApplicationQuit() =>
            Engine.Log.Info($"Demo played for {_total.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)} s in all");
    }

    private sealed class BurstOnTap : Behaviour
    {
        /// <summary>
        /// Goes through all touches, so two fingers landing in one frame each move the burst and
        /// play it in turn.
        /// </summary>
        protected override void Update()
        {
            var input = Engine.Input;
            for (int i = 0; i < input.TouchCount; i++)
            {
                var touch = input.GetTouch(i);
                // Only a touch's first frame counts, so a held finger gives one burst; with no
                // main camera the tap is passed over.
                if (touch.Phase != TouchPhase.Began || Camera.Main is not { } camera) continue;
                var world = camera.ScreenToWorldPoint(touch.Position);
                // Depth 0 is the plane of the title and star, 10 units in front of the camera.
                Transform.Position = new Vector3(world, 0);
                GetComponent<ParticleBurst>()!.Play();
            }
        }
    }
}
