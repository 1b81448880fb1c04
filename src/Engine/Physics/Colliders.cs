using System.Numerics;

namespace Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> centred on the offset.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 _size = Vector2.One;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = Vector2.Abs(value);
            ShapeChanged();
        }
    }

    private protected override Action CaptureShape()
    {
        var size = _size;
        return () => Size = size;
    }

    internal override void BuildShapes(ShapeSink sink) => sink.AddBox(Offset, _size);
}

/// <summary>A circle of <see cref="Radius"/> centred on the offset; a non-uniform scale uses its larger axis.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    private protected override Action CaptureShape()
    {
        var radius = _radius;
        return () => Radius = radius;
    }

    internal override void BuildShapes(ShapeSink sink) => sink.AddCircle(Offset, _radius);
}

/// <summary>
/// A simple polygon (one outline, either winding, no self-crossing). A concave outline is split into
/// convex parts; the collider still acts as one.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    [SerializeField] private Vector2[] _points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(IEnumerable<Vector2> points)
    {
        _points = points.ToArray();
        ShapeChanged();
    }

    internal override void BuildShapes(ShapeSink sink)
    {
        Span<Vector2> moved = _points.Length <= 64 ? stackalloc Vector2[_points.Length] : new Vector2[_points.Length];
        for (int i = 0; i < _points.Length; i++) moved[i] = _points[i] + Offset;
        sink.AddPolygon(moved);
    }
}

public enum CapsuleDirection2D
{
    Vertical,
    Horizontal,
}

/// <summary>
/// A capsule fitting <see cref="Size"/>: a box between two half-circle ends, made of one box and two
/// circles. When the length is not more than the width it is a single circle.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    [SerializeField] private Vector2 _size = new(0.5f, 1f);
    [SerializeField] private CapsuleDirection2D _direction;

    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = Vector2.Abs(value);
            ShapeChanged();
        }
    }

    public CapsuleDirection2D Direction
    {
        get => _direction;
        set
        {
            if (_direction == value) return;
            _direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapeSink sink)
    {
        bool vertical = _direction == CapsuleDirection2D.Vertical;
        float width = vertical ? _size.X : _size.Y;
        float length = vertical ? _size.Y : _size.X;
        float radius = width / 2f;
        float half = length / 2f - radius;
        if (half <= 1e-4f)
        {
            sink.AddCircle(Offset, MathF.Min(width, length) / 2f);
            return;
        }
        var axis = vertical ? Vector2.UnitY : Vector2.UnitX;
        sink.AddBox(Offset, vertical ? new Vector2(width, half * 2f) : new Vector2(half * 2f, width));
        sink.AddCircle(Offset + axis * half, radius);
        sink.AddCircle(Offset - axis * half, radius);
    }
}
