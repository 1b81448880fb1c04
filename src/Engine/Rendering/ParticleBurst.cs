/*
 * Simulates short-lived particles on the CPU and draws each as an upright quad. Play appends
 * particles to a shared list, Update ages, moves and removes them, and Emit turns the remaining
 * ones into commands. Positions are in world space from birth, so moving the object later does not
 * drag a running burst along.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>A burst of particles from the object: each flies out in a random direction, falls, shrinks and fades.</summary>
public sealed class ParticleBurst : Renderer
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
    }

    private readonly List<Particle> _particles = new();

    public Sprite? Sprite { get; set; }
    public int Count { get; set; } = 20;
    public float Lifetime { get; set; } = 0.8f;
    public float MinSpeed { get; set; } = 1f;
    public float MaxSpeed { get; set; } = 3f;
    public float Gravity { get; set; } = -4f;
    public float StartSize { get; set; } = 0.2f;
    public float EndSize { get; set; } = 0.05f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White with { A = 0 };
    public bool PlayOnEnable { get; set; }

    public int AliveCount => _particles.Count;

    public bool IsPlaying => _particles.Count > 0;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    /// <summary>Emits one burst at the object's position.</summary>
    public void Play()
    {
        // Earlier particles stay in the list, so calling Play again during a burst overlaps the
        // two; call Clear first for a fresh start.
        var origin = Transform.Position;
        for (int i = 0; i < Count; i++)
        {
            var dir = Engine.Random.InsideUnitCircle;
            // A vector this close to zero has no usable direction and normalising it could give
            // NaN, so the particle goes straight up instead.
            if (dir.LengthSquared() < 1e-6f) dir = Vector2.UnitY;
            _particles.Add(new Particle
            {
                Position = new Vector2(origin.X, origin.Y),
                Velocity = Vector2.Normalize(dir) * Engine.Random.Range(MinSpeed, MaxSpeed),
                Life = Lifetime * Engine.Random.Range(0.7f, 1f),
            });
        }
    }

    public void Clear() => _particles.Clear();

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Runs backwards because RemoveAt shifts later items down; going forwards would skip the
        // one after each removal.
        for (int i = _particles.Count - 1; i >= 0; i--)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles.RemoveAt(i);
                continue;
            }
            // Velocity changes before position, so gravity acts within the same step: at -4 and a
            // dt of 0.1, velocity drops by 0.4 and the position by an extra 0.04.
            p.Velocity.Y += Gravity * dt;
            p.Position += p.Velocity * dt;
            // Particle is a struct and p a copy, so without this write the step would be lost.
            _particles[i] = p;
        }
    }

    internal override void Emit(DrawList list)
    {
        foreach (var p in _particles)
        {
            // Share of life used, which drives size and colour: at age 0.4 of 0.8, t is 0.5, so
            // the default sizes give a width of 0.125 and a half of 0.0625.
            float t = p.Age / p.Life;
            float half = (StartSize + (EndSize - StartSize) * t) / 2f;
            var c = Color.LerpUnclamped(StartColor, EndColor, t);
            // The sprite's pixel rectangle is divided by the texture's size: x 64, y 0, 32 by 32
            // in a 128 by 64 texture gives (0.5, 0, 0.75, 0.5).
            var uv = Sprite == null
                ? new Vector4(0, 0, 1, 1)
                : new Vector4(Sprite.Rect.X / (float)Sprite.Texture.Width, Sprite.Rect.Y / (float)Sprite.Texture.Height,
                    (Sprite.Rect.X + Sprite.Rect.Width) / (float)Sprite.Texture.Width, (Sprite.Rect.Y + Sprite.Rect.Height) / (float)Sprite.Texture.Height);
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Texture = Sprite?.Texture,
                Color = c,
                P0 = p.Position + new Vector2(-half, -half),
                P1 = p.Position + new Vector2(half, -half),
                P2 = p.Position + new Vector2(half, half),
                P3 = p.Position + new Vector2(-half, half),
                Uv = uv,
            });
        }
    }
}
