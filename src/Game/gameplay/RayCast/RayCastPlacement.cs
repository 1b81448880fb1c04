using System.Numerics;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>Where a dragged ray-cast object started and how it goes back: a UI rectangle by its anchored position, anything else by its world x and y.</summary>
public static class RayCastPlacement
{
    public static Vector2 StartOf(Transform t) =>
        t is RectTransform rect ? rect.AnchoredPosition : new Vector2(t.Position.X, t.Position.Y);

    /// <summary>Puts the object back at <paramref name="start"/>; in the world at depth 0, or keeping its depth.</summary>
    public static void MoveBack(Transform t, Vector2 start, bool keepDepth = false)
    {
        if (t is RectTransform rect) rect.AnchoredPosition = start;
        else t.Position = new Vector3(start, keepDepth ? t.Position.Z : 0f);
    }

    /// <summary>Whether the object carries a skeletal animation, whose grab point is kept while it is dragged.</summary>
    public static bool IsSkeletal(GameObject go) => go.GetComponent<Engine.Animation.SkeletonAnimation>() != null;
}
