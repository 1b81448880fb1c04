using System.Numerics;
using Engine;
using Engine.Content;

namespace Borvex;

/// <summary>
/// The magnifier: dragged by the ray-cast router; dropped on a telltale spot (a <see cref="ControlMaskObject"/> on
/// one of <see cref="layerBall"/>) it enters that spot and stays; dropped on another collider of those layers it
/// stays too; dropped on nothing of them it goes back to its rest. A new drag leaves the spot it rested on.
/// </summary>
public class Scan_Item_Ray_Cast : UseRayCast_ItemTargetBase, IInputDown, IInputMove, IInputUp
{
    [NonSerialized] public bool isDragItem;
    [NonSerialized] public Vector2 posDistance;
    public SceneEvent eventDrop = new();

    /// <summary>Layer names of the spots.</summary>
    public string[] layerBall = [];
    [NonSerialized] public ControlMaskObject? mask;

    public override void Init(Action? endCallback)
    {
        isDragItem = false;
        Transform.LocalPosition = Vector3.Zero;
        base.Init(endCallback);
    }

    public int GetOrderSorting() => GetOrderSortingItem();

    public void SelectItem(Vector2 mousePos) { }

    public void DragItem(Vector2 mousePos)
    {
        if (!isDragItem)
        {
            isDragItem = true;
            var at = Transform.Position;
            posDistance = mousePos - new Vector2(at.X, at.Y);
        }
        var to = mousePos - posDistance;
        Transform.Position = new Vector3(to, 0);
        if (mask != null)
        {
            var left = mask;
            mask = null;
            left.OnExit();
        }
    }

    public void DropItem(Vector2 mousePos)
    {
        isDragItem = false;
        eventDrop.Invoke();
        var at = Transform.Position;
        var hit = Engine.Physics.OverlapPoint(new Vector2(at.X, at.Y), Engine.Physics.Layers.GetMask(layerBall));
        if (hit == null)
        {
            Transform.LocalPosition = Vector3.Zero;
            return;
        }
        if (hit.GetComponent<ControlMaskObject>() is { } spot)
        {
            mask = spot;
            spot.OnEnter();
        }
    }
}
