using System.Numerics;
using Engine;
using Engine.Rendering;
using Rudek;

namespace Borvex;

/// <summary>
/// The sticker level's hand: on a press it picks the topmost free sticker under the finger, drags it inside a
/// rectangle of the stage background's size around the world origin, and on release sticks it onto its target
/// when the sticker's centre lies on the target's picture. It reads the primary button every frame, whatever
/// the play state.
/// </summary>
public class ObjecTrigerManager : Behaviour
{
    public ObjectTrigerSticker[] ObjectTrigerStickers = [];
    public ItemTargetTypeTrigger[] ItemTargetTypeTriggers = [];
    public bool IsMouseDown;
    public bool IsTapObject;
    public ObjectTrigerSticker? ObjectTrigerStickerCurrent;
    public ItemTargetTypeTrigger? ItemTargetTypeTriggerCurrent;
    public Vector3 VecT;
    public Vector2 BGSize;
    public Vector2 TSizeMin;
    public Vector2 TSizeMax;

    private bool _hasBackground;

    protected override void Start()
    {
        foreach (var sticker in Stickers())
        {
            sticker.Init();
            sticker.UpdateAreaObject();
        }
        var background = ItemTargetPlay.Current?.StageBackground;
        _hasBackground = background != null;
        if (background != null) BGSize = background.Bounds.Size;
        else Engine.Log.Warning($"Sticker level '{Name}': the stage has no background, so dragged stickers are not kept inside it", this);
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetMouseButtonDown(0)) Press(ExtensionMethods.GetMousePos());
        if (input.GetMouseButtonUp(0)) Release();
        if (IsMouseDown && IsTapObject && ObjectTrigerStickerCurrent != null) Drag(ObjectTrigerStickerCurrent, ExtensionMethods.GetMousePos());
    }

    private void Press(Vector3 p)
    {
        foreach (var sticker in Stickers()) sticker.UpdateAreaObject();
        IsMouseDown = true;
        var pick = PickAt(p);
        if (pick == null) return;
        ObjectTrigerStickerCurrent = pick;
        ItemTargetTypeTriggerCurrent = Array.Find(ItemTargetTypeTriggers ?? [], t => t != null && t.idObjectTrigger == pick.ID);
        if (ItemTargetTypeTriggerCurrent == null)
            Engine.Log.Warning($"Sticker '{pick.Name}' has no target of its number {pick.ID}; it can be moved but not stuck", this);
        if (ItemTargetPlay.Current is { } play) play.IsDragingObject = true;
        if (ItemTargetTypeTriggerCurrent != null) ItemTargetTypeTriggerCurrent.Enabled = true;
        IsTapObject = true;
        var s = SizeOf(pick);
        TSizeMin = (s - BGSize) / 2;
        TSizeMax = (BGSize - s) / 2;
        VecT = pick.Transform.Position - p;
    }

    /// <summary>The free sticker under the point drawn highest; among equal orders the first in the list.</summary>
    private ObjectTrigerSticker? PickAt(Vector3 p)
    {
        ObjectTrigerSticker? pick = null;
        foreach (var sticker in Stickers())
        {
            if (!sticker.GameObject.ActiveInHierarchy || !sticker.CheckTapObject(p) || sticker.IsActive) continue;
            if (pick == null || OrderOf(sticker) > OrderOf(pick)) pick = sticker;
        }
        return pick;
    }

    private void Release()
    {
        CheckTarget();
        if (ItemTargetTypeTriggerCurrent != null) ItemTargetTypeTriggerCurrent.Enabled = false;
        ObjectTrigerStickerCurrent = null;
        IsMouseDown = false;
        IsTapObject = false;
        ItemTargetTypeTriggerCurrent = null;
        if (ItemTargetPlay.Current is { } play) play.IsDragingObject = false;
    }

    private void Drag(ObjectTrigerSticker sticker, Vector3 p)
    {
        var at = p + VecT;
        if (_hasBackground)
            at = new Vector3(Clamp(at.X, TSizeMin.X, TSizeMax.X), Clamp(at.Y, TSizeMin.Y, TSizeMax.Y), 0f);
        sticker.Transform.Position = at with { Z = 0f };
    }

    /// <summary>On release: a sticker whose centre lies on its target's picture, edges included, sticks there.</summary>
    private void CheckTarget()
    {
        var sticker = ObjectTrigerStickerCurrent;
        var target = ItemTargetTypeTriggerCurrent;
        if (sticker == null || target == null) return;
        var picture = target.GetComponent<SpriteRenderer>();
        var half = picture?.Bounds.Extents ?? Vector2.Zero;
        var centre = target.Transform.Position;
        var p = sticker.Transform.Position;
        if (MathF.Abs(p.X - centre.X) > half.X || MathF.Abs(p.Y - centre.Y) > half.Y) return;
        sticker.Transform.Position = centre;
        if (sticker.SpriteRenderer != null && picture != null) sticker.SpriteRenderer.SortingOrder = picture.SortingOrder;
        sticker.IsActive = true;
        ObjectTrigerStickerCurrent = null;
        target.CallbackEnd?.Invoke();
        target.GameObject.SetActive(false);
        ItemTargetTypeTriggerCurrent = null;
    }

    private IEnumerable<ObjectTrigerSticker> Stickers()
    {
        foreach (var sticker in ObjectTrigerStickers ?? [])
            if (sticker != null) yield return sticker;
    }

    private static int OrderOf(ObjectTrigerSticker sticker) => sticker.SpriteRenderer?.SortingOrder ?? 0;

    private static Vector2 SizeOf(ObjectTrigerSticker sticker) => sticker.SpriteRenderer?.Bounds.Size ?? sticker.ObjectSize;

    /// <summary>Below the low limit gives the low limit, else above the high one the high one: no fault when they cross.</summary>
    private static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;
}
