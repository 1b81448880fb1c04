using System.Numerics;
using Engine;

namespace Borvex;

/// <summary>
/// A ray-cast target completed <see cref="IntervalTime"/> seconds of game time after a touch went down on it.
/// Only a drop stops the count: a finger lifted without having dragged leaves it running, as the router sends
/// a drop only after a drag.
/// </summary>
public class Hold_UseRayCast_ItemTarget : UseRayCast_ItemTargetBase, ITargetFind, IInputDown, IInputMove, IInputUp
{
    public float From;
    public float To = 1f;
    public float IntervalTime = 1f;
    public float TimeCountDown;
    public bool IsHoldStart;
    public bool IsHinting;

    public int GetOrderSorting() => GetOrderSortingItem();

    public void SelectItem(Vector2 mousePos)
    {
        IsHoldStart = true;
        TimeCountDown = IntervalTime;
    }

    public void DragItem(Vector2 mousePos) { }

    public void DropItem(Vector2 mousePos) => IsHoldStart = false;

    protected override void Update()
    {
        if (!IsHoldStart) return;
        TimeCountDown -= Time.DeltaTime;
        if (TimeCountDown <= 0f) CompleteTarget();
    }

    public override void CompleteTarget()
    {
        FadeSprite(To, From);
        IsHoldStart = false;
        CallbackEnd?.Invoke();
        ItemTargetPlay.ReportFound(Transform, ref IsHinting);
    }

    public Transform GetTransHint()
    {
        IsHinting = true;
        return Transform;
    }
}
