/*
 * Turns a drag into a completed step: the first drag frame in play raises IsDraging and runs the
 * start callback, and a release that finds the flag raised runs the CallbackEnd chain wired by the
 * base Init, then removes the object.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Borvex;

/// <summary>An item that any release after a drag completes, wherever it is dropped; it then goes at once or falls away.</summary>
public class ItemTargetDragDrop : BaseItemTarget, IPointerDown2D, IPointerDrag2D, IPointerUp2D
{
    public SpriteRenderer? SpriteRenderer;
    public bool IsHideObject;
    [NonSerialized] public Action? startCallback;
    public bool IsDraging;
    public Vector2 StartPos;
    public bool IsUseRayCast;
    public bool IsMouseDown;
    public Vector2 StartDragPos;

    public Action? StartCallback
    {
        get => startCallback;
        set => startCallback = value;
    }

    public override void ResetField()
    {
        base.ResetField();
        SpriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void Start() => StartPos = new Vector2(Transform.Position.X, Transform.Position.Y);

    public void InitStartCallback(Action? startCallback) => this.startCallback = startCallback;

    public void OnPointerDown2D(PointerEvent2D e) => IsMouseDown = true;

    public void OnPointerDrag2D(PointerEvent2D e)
    {
        if (!ItemTargetPlay.IsPlaying) return;
        var p = e.WorldPosition;
        // The pivot jumps to the pointer with no grab offset, and depth becomes 0 rather than
        // being kept.
        Transform.Position = new Vector3(p, 0f);
        if (IsDraging) return;
        StartDragPos = p;
        IsDraging = true;
        if (SpriteRenderer != null) SpriteRenderer.Enabled = true;
        startCallback?.Invoke();
    }

    public void OnPointerUp2D(PointerEvent2D e)
    {
        // A tap without a drag leaves IsDraging false, so it completes nothing.
        if (!ItemTargetPlay.IsPlaying || !IsDraging) return;
        IsDraging = false;
        if (IsUseRayCast) IsMouseDown = false;
        // Must precede hiding: deactivation triggers OnDisable, which takes the scene events out
        // of this chain.
        CallbackEnd?.Invoke();
        if (IsHideObject) GameObject.SetActive(false);
        else ItemFall.FallAndHide(GameObject);
    }
}
