using System.Numerics;
using Engine;

namespace Borvex;

/// <summary>
/// A ray-cast target completed by a quick swipe that starts on it: at least <see cref="MinSwipeDistance"/> world
/// units within <see cref="MaxSwipeSeconds"/> of game time, judged when the finger lifts, either by direction
/// or, with <see cref="SwipeDirection.NONE"/>, by its angle against the line from <see cref="StartTrans"/> to
/// <see cref="EndTrans"/>.
/// </summary>
public class SwipeHold_UseRayCast_ItemTarget : UseRayCast_ItemTargetBase, IInputDown, IInputUp
{
    /// <summary>The swipes that complete the target; numbered apart from the pointer swipe target's.</summary>
    public enum SwipeDirection
    {
        NONE = 0,
        Up = 1,
        Down = 2,
        Left = 3,
        Right = 4,
        Horizotal = 5,
        Vertical = 6,
        ALL = 7,
    }

    public const float MinSwipeDistance = 0.2f;
    public const float MaxSwipeSeconds = 0.5f;
    /// <summary>How far, in degrees either way, a swipe's angle may lie from the line's in angle mode.</summary>
    public const float AngleTolerance = 20f;

    public Transform? StartTrans;
    public Transform? EndTrans;
    public SwipeDirection _SwipeDirection = SwipeDirection.Up;
    // Kept for content; the fixed limits above are what count.
    public float MinimunSwipeDistance = MinSwipeDistance;
    public float MaxSwipeTimeDistance = MaxSwipeSeconds;
    public Vector2 SelectItemPos;
    public float ItemAngle;
    public float StartTime;

    /// <summary>Whether the swipe is judged by angle, so the line's two ends matter.</summary>
    public bool IsSwipeDirectionSet() => _SwipeDirection == SwipeDirection.NONE;

    protected override void Start()
    {
        if (_SwipeDirection != SwipeDirection.NONE || StartTrans == null || EndTrans == null) return;
        var line = EndTrans.Position - StartTrans.Position;
        ItemAngle = UnsignedAngle(new Vector2(line.X, line.Y));
    }

    public int GetOrderSorting() => GetOrderSortingItem();

    public void SelectItem(Vector2 mousePos)
    {
        SelectItemPos = mousePos;
        StartTime = (float)Time.GameTime;
    }

    public void DropItem(Vector2 mousePos)
    {
        var d = mousePos - SelectItemPos;
        if (d.Length() < MinSwipeDistance) return;
        if ((float)Time.GameTime - StartTime > MaxSwipeSeconds) return;
        if (Accepts(_SwipeDirection, d, ItemAngle)) CompleteTarget();
    }

    public override void CompleteTarget() => CallbackEnd?.Invoke();

    /// <summary>Whether a swipe by <paramref name="d"/> satisfies <paramref name="wanted"/> (by angle for NONE).</summary>
    public static bool Accepts(SwipeDirection wanted, Vector2 d, float itemAngle)
    {
        if (wanted == SwipeDirection.NONE)
        {
            float a = UnsignedAngle(d);
            return a >= itemAngle - AngleTolerance && a <= itemAngle + AngleTolerance;
        }
        var swipe = DirectionOf(d);
        return wanted switch
        {
            SwipeDirection.ALL => true,
            SwipeDirection.Horizotal => swipe is SwipeDirection.Left or SwipeDirection.Right,
            SwipeDirection.Vertical => swipe is SwipeDirection.Up or SwipeDirection.Down,
            _ => wanted == swipe,
        };
    }

    /// <summary>The swipe a movement makes; a diagonal of equal parts counts as vertical.</summary>
    public static SwipeDirection DirectionOf(Vector2 d)
    {
        if (MathF.Abs(d.X) > MathF.Abs(d.Y)) return d.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        return d.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }

    /// <summary>The angle in degrees, 0 to 180, between <paramref name="v"/> and the positive x axis; 0 for no length.</summary>
    public static float UnsignedAngle(Vector2 v)
    {
        float length = v.Length();
        if (length <= 0f) return 0f;
        return MathF.Acos(Math.Clamp(v.X / length, -1f, 1f)) * (180f / MathF.PI);
    }
}
