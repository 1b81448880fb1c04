using System.Numerics;
using Engine.Physics;

namespace Borvex;

/// <summary>
/// A target completed by a swipe that starts on it: the first movement of at least
/// <see cref="MinimumSwipeDistance"/> world units is judged, accepted or not, once per touch.
/// </summary>
public class ItemTargetSwipeHold : BaseItemTarget, IPointerDown2D, IPointerDrag2D, IPointerUp2D
{
    /// <summary>The swipes that complete the target.</summary>
    public enum SwipeDirection
    {
        Up = 0,
        Down = 1,
        Left = 2,
        Right = 3,
        Horizotal = 4,
        Vertical = 5,
        ALL = 6,
    }

    public SwipeDirection _SwipeDirection;
    public bool IsSwiping;
    public Vector2 StartTouchPos;
    public Vector2 CurrnetTouchPos;
    public float MinimumSwipeDistance = 0.2f;

    public void OnPointerDown2D(PointerEvent2D e)
    {
        if (!ItemTargetPlay.IsPlaying) return;
        IsSwiping = true;
        StartTouchPos = e.WorldPosition;
    }

    public void OnPointerDrag2D(PointerEvent2D e)
    {
        if (!IsSwiping || !ItemTargetPlay.IsPlaying) return;
        CurrnetTouchPos = e.WorldPosition;
        var d = CurrnetTouchPos - StartTouchPos;
        if (d.Length() < MinimumSwipeDistance) return;
        IsSwiping = false;
        if (Accepts(_SwipeDirection, DirectionOf(d))) CallbackEnd?.Invoke();
    }

    public void OnPointerUp2D(PointerEvent2D e) => IsSwiping = false;

    /// <summary>The swipe a movement makes; a diagonal of equal parts counts as vertical.</summary>
    public static SwipeDirection DirectionOf(Vector2 d)
    {
        if (MathF.Abs(d.X) > MathF.Abs(d.Y)) return d.X > 0 ? SwipeDirection.Right : SwipeDirection.Left;
        return d.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;
    }

    public static bool Accepts(SwipeDirection wanted, SwipeDirection swipe) => wanted switch
    {
        SwipeDirection.ALL => true,
        SwipeDirection.Horizotal => swipe is SwipeDirection.Left or SwipeDirection.Right,
        SwipeDirection.Vertical => swipe is SwipeDirection.Up or SwipeDirection.Down,
        _ => wanted == swipe,
    };
}
