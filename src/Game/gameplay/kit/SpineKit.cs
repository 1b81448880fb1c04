using Engine;
using Engine.Animation;
using Engine.Content;

namespace Rudek;

/// <summary>The kit's skeleton calls: play on a track (with a completion callback), hide and show slots, sorting order.</summary>
public static class SpineAnimationExtension
{
    public static TrackEntry? PlayAnimation(this SkeletonAnimation skeleton, int track, string name, bool loop) =>
        skeleton.AnimationState.SetAnimation(track, name, loop);

    /// <summary>As the plain call; <paramref name="callback"/> runs at every completion (each loop end of a looping animation).</summary>
    public static TrackEntry? PlayAnimation(this SkeletonAnimation skeleton, int track, string name, bool loop, Action? callback)
    {
        var entry = skeleton.AnimationState.SetAnimation(track, name, loop);
        if (entry != null && callback != null) entry.Complete += _ => callback();
        return entry;
    }

    public static void SlotNull(this SkeletonAnimation? skeleton, string slot)
    {
        if (skeleton != null) skeleton.SetAttachment(slot, null);
    }

    /// <summary>Shows the attachment named as the slot.</summary>
    public static void ReturnSlot(this SkeletonAnimation? skeleton, string slot)
    {
        if (skeleton != null) skeleton.SetAttachment(slot, slot);
    }

    public static void ReturnSlot(this SkeletonAnimation? skeleton, string slot, string attachment)
    {
        if (skeleton != null) skeleton.SetAttachment(slot, attachment);
    }

    public static void ChangeLayer(this SkeletonAnimation? skeleton, int order)
    {
        if (skeleton != null) skeleton.SortingOrder = order;
    }
}

/// <summary>One slot and the attachments that may be shown on it.</summary>
[Serializable]
public class SlotAttachmentElement
{
    public string Slot = "";
    public string[] AttachmentName = [];

    /// <summary>Authoring aid: an empty list becomes the attachment named as the slot.</summary>
    public void SetTool()
    {
        if (AttachmentName.Length == 0) AttachmentName = [Slot];
    }
}

/// <summary>Slots to switch on and off at a step; scene data without behaviour.</summary>
[Serializable]
public class StepSlotAndAttachmentHandler
{
    public SlotAttachmentElement[] On = [];
    public SlotAttachmentElement[] Off = [];

    public void ActiveOn() { }

    public void DisableOff() { }
}

/// <summary>Hides and shows named slots of a skeleton, by name.</summary>
public class SpineHandler : Behaviour
{
    public SkeletonAnimation? _skeletonAnimation;
    public string _slotNeedToDisabledName = "";
    public string[] _slotsNeedToDisabledName = [];

    [Bindable]
    public void SlotNull()
    {
        foreach (var slot in Slots()) _skeletonAnimation.SlotNull(slot);
    }

    [Bindable]
    public void ReturnSlot()
    {
        foreach (var slot in Slots()) _skeletonAnimation.ReturnSlot(slot);
    }

    [Bindable]
    public void ReturnSlot(string name) => _skeletonAnimation.ReturnSlot(name);

    [Bindable]
    public void SetAnimationTimeScale(float scale)
    {
        if (_skeletonAnimation != null) _skeletonAnimation.TimeScale = scale;
    }

    private IEnumerable<string> Slots()
    {
        if (_skeletonAnimation == null) yield break;
        if (!string.IsNullOrEmpty(_slotNeedToDisabledName)) yield return _slotNeedToDisabledName;
        foreach (var slot in _slotsNeedToDisabledName)
            if (!string.IsNullOrEmpty(slot)) yield return slot;
    }
}

/// <summary>Hides and shows slots of a skeleton by entry, each with its own attachments.</summary>
public class SpineHandlerNew : Behaviour
{
    public const int DelayMilliseconds = 100;

    public SkeletonAnimation? _skeletonAnimation;
    public SlotAttachmentElement[] _slotsNeedToDisabledName = [];
    [NonSerialized] private readonly CancellationTokenSource _life = new();

    public SlotAttachmentElement[] SlotsNeedToDisabledName => _slotsNeedToDisabledName;

    protected override void OnDestroy() => _life.Cancel();

    [Bindable]
    public void SlotNull()
    {
        if (_skeletonAnimation == null) return;
        foreach (var entry in _slotsNeedToDisabledName) _skeletonAnimation.SlotNull(entry.Slot);
    }

    [Bindable]
    public void SlotNull(int index)
    {
        if (_skeletonAnimation == null || !Has(index)) return;
        _skeletonAnimation.SlotNull(_slotsNeedToDisabledName[index].Slot);
    }

    [Bindable]
    public void AsyncSlotNull(int index) => _ = After(() => SlotNull(index));

    /// <summary>Sets every listed attachment of every entry in order, so each entry's last one stays.</summary>
    [Bindable]
    public void ReturnSlot()
    {
        if (_skeletonAnimation == null) return;
        foreach (var entry in _slotsNeedToDisabledName)
            foreach (var attachment in entry.AttachmentName) _skeletonAnimation.ReturnSlot(entry.Slot, attachment);
    }

    [Bindable]
    public void ReturnSlot(int index)
    {
        if (_skeletonAnimation == null || !Has(index) || _slotsNeedToDisabledName[index].AttachmentName.Length == 0) return;
        var entry = _slotsNeedToDisabledName[index];
        _skeletonAnimation.ReturnSlot(entry.Slot, entry.AttachmentName[0]);
    }

    [Bindable]
    public void AsyncReturnSlot(int index) => _ = After(() => ReturnSlot(index));

    private bool Has(int index) => index >= 0 && index < _slotsNeedToDisabledName.Length;

    /// <summary>Runs <paramref name="action"/> after the delay on the main thread; a destroyed handler's wait never resumes.</summary>
    private async Task After(Action action)
    {
        await Engine.Delays.Wait(DelayMilliseconds, _life.Token);
        if (this != null && _skeletonAnimation != null) action();
    }
}

/// <summary>Plays a skeleton's animations by name or by index.</summary>
public class PlaySpineAnim : Behaviour
{
    public SkeletonAnimation? _skeleton;
    public string[] _animationName = [];

    /// <summary>An empty name stops every animation of the skeleton.</summary>
    [Bindable]
    public void PlayAnim(string name) => Play(name, true);

    [Bindable]
    public void PlayAnim(int index) => Play(NameAt(index), true);

    [Bindable]
    public void PlayAnimNotLoop(int index) => Play(NameAt(index), false);

    private string? NameAt(int index) => index >= 0 && index < _animationName.Length ? _animationName[index] : null;

    private void Play(string? name, bool loop)
    {
        if (_skeleton == null) return;
        if (string.IsNullOrEmpty(name)) _skeleton.ClearTracks();
        else _skeleton.PlayAnimation(0, name, loop);
    }
}

/// <summary>Raises a dragged skeleton above the scene and puts it back to the order it had when the drag began.</summary>
public class OnSpinePickUp : Behaviour
{
    public const int PickedOrder = 100;

    public SkeletonAnimation? _skeletonAnimation;
    [NonSerialized] public int _startLayer;
    [NonSerialized] public SkeletonAnimation? _a;

    protected override void Awake() => _skeletonAnimation ??= GetComponentInChildren<SkeletonAnimation>();

    protected override void Start()
    {
        _a = _skeletonAnimation;
        if (_a != null) _startLayer = _a.SortingOrder;
    }

    [Bindable]
    public void OnStartDrag()
    {
        _skeletonAnimation ??= GetComponent<SkeletonAnimation>();
        _a = _skeletonAnimation;
        if (_a == null) return;
        _startLayer = _a.SortingOrder;
        _a.SortingOrder = PickedOrder;
    }

    [Bindable]
    public void OnEndDrag()
    {
        if (_a != null) _a.SortingOrder = _startLayer;
    }

    [Bindable]
    public void ChangeSpineLayer(int order)
    {
        if (_a == null) return;
        _startLayer = _a.SortingOrder;
        _a.SortingOrder = order;
    }

    [Bindable]
    public void ChangeSpineLayer() => ChangeSpineLayer(PickedOrder);
}
