using System.Numerics;
using Engine;

namespace Borvex;

/// <summary>A ray-cast tap target that shows and fades its sprite in when found; the find hint can point at it.</summary>
public class TapFade_UseRayCast_ItemTarget : UseRayCast_ItemTargetBase, ITargetFind, IInputClick, IInputDown
{
    public bool IsHinting;

    public int GetOrderSorting() => GetOrderSortingItem();

    public void SelectItem(Vector2 mousePos) { }

    public void ClickItem(Vector3 pos) => CompleteTarget();

    public override void CompleteTarget()
    {
        CallbackEnd?.Invoke();
        if (Renderer != null) Renderer.Enabled = true;
        FadeSprite(1f);
        ItemTargetPlay.ReportFound(Transform, ref IsHinting);
    }

    public Transform GetTransHint()
    {
        IsHinting = true;
        return Transform;
    }
}
