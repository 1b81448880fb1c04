using Engine;
using Engine.Physics;

namespace Rudek;

/// <summary>A rope piece and the object dragged to it.</summary>
[Serializable]
public class PairObject
{
    public GameObject? Rope;
    public GameObject? DragGob;
    public bool IsCorrect;
}

/// <summary>
/// The rope level's arithmetic: the box colliders of its right and wrong pieces (each list built once, on first
/// use) and the rope length still to place.
/// </summary>
[Serializable]
public class RopeGameplayCalculator
{
    public PairObject[] Pairs = [];
    [NonSerialized] private List<BoxCollider2D>? _rightRobe;
    [NonSerialized] private List<BoxCollider2D>? _rightGob;
    [NonSerialized] private List<BoxCollider2D>? _wrongRobe;
    [NonSerialized] private List<BoxCollider2D>? _wrongGob;
    public float _length;

    public List<BoxCollider2D> RightRope() => _rightRobe ??= Boxes(true, p => p.Rope);

    public List<BoxCollider2D> WrongRope() => _wrongRobe ??= Boxes(false, p => p.Rope);

    public List<BoxCollider2D> RightGob() => _rightGob ??= Boxes(true, p => p.DragGob);

    public List<BoxCollider2D> WrongGob() => _wrongGob ??= Boxes(false, p => p.DragGob);

    public void Add(float lengthAdd) => _length += lengthAdd;

    public float GetLength() => _length;

    /// <summary>The heights of the right pieces minus those of the wrong ones.</summary>
    public float GetCorrectFullLength() => RightRope().Sum(b => b.Size.Y) - WrongRope().Sum(b => b.Size.Y);

    private List<BoxCollider2D> Boxes(bool correct, Func<PairObject, GameObject?> side)
    {
        var list = new List<BoxCollider2D>();
        foreach (var pair in Pairs)
            if (pair != null && pair.IsCorrect == correct && side(pair)?.GetComponent<BoxCollider2D>() is { } box) list.Add(box);
        return list;
    }
}
