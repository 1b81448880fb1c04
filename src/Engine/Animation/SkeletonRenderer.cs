using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A skeleton on a scene object: its data, skin, starting animation, speed and tint, an animation state
/// advanced each frame, and one quad per visible attachment in slot order. Animation events run the
/// event list bound under the same name (<see cref="AnimationEvents"/>) and the state's listeners.
/// The runtime skeleton is made on first use, so code may drive it right after setting the data.
/// </summary>
public abstract class SkeletonRenderer : Renderer, ISkeleton, Tweening.IColorTarget
{
    [SerializeField] private SkeletonData? _skeletonData;
    [SerializeField] private string _initialSkinName = "";
    [SerializeField] private string _animationName = "";
    [SerializeField] private bool _loop = true;
    [SerializeField] private float _timeScale = 1f;
    [SerializeField] private bool _unscaledTime;
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private List<NamedSceneEvent> _animationEvents = new();

    [NonSerialized] private Skeleton? _skeleton;
    [NonSerialized] private AnimationState? _state;
    [NonSerialized] private int _posedVersion = -1;

    public SkeletonData? SkeletonData
    {
        get => _skeletonData;
        set
        {
            _skeletonData = value;
            _skeleton = null;
            _state = null;
        }
    }

    ISkeletonData ISkeleton.SkeletonData => SkeletonData ?? throw NoData();

    /// <summary>The posable skeleton; throws when no data is set.</summary>
    public Skeleton Skeleton
    {
        get
        {
            EnsureInitialized();
            return _skeleton!;
        }
    }

    public AnimationState AnimationState
    {
        get
        {
            EnsureInitialized();
            return _state!;
        }
    }

    IAnimationState ISkeleton.AnimationState => AnimationState;

    /// <summary>True once data is set, so the skeleton can be used.</summary>
    public bool IsValid => _skeletonData != null;

    public string InitialSkinName
    {
        get => _initialSkinName;
        set => _initialSkinName = value ?? "";
    }

    /// <summary>The default loop setting: used for the starting animation and by <see cref="AnimationName"/>.</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>The animation on track 0; setting it plays that animation with the default loop setting (empty clears the track).</summary>
    public string AnimationName
    {
        get => _state == null ? _animationName : CurrentAnimationName(0) ?? "";
        set
        {
            _animationName = value ?? "";
            if (_state == null) return;
            if (_animationName.Length == 0) AnimationState.ClearTrack(0);
            else PlayAnimation(_animationName, _loop);
        }
    }

    /// <summary>Speed factor of this skeleton's animations.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            _timeScale = value;
            if (_state != null) _state.TimeScale = value;
        }
    }

    /// <summary>Animates on real time, through pauses of the game's time scale.</summary>
    public bool UnscaledTime
    {
        get => _unscaledTime;
        set => _unscaledTime = value;
    }

    /// <summary>The tint over every slot (the skeleton's colour).</summary>
    public Color Color
    {
        get => _skeleton?.Color ?? _color;
        set
        {
            _color = value;
            if (_skeleton != null) _skeleton.Color = value;
        }
    }

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    /// <summary>Event lists by animation event name, bound in content.</summary>
    public List<NamedSceneEvent> AnimationEvents => _animationEvents;

    /// <summary>Makes the runtime skeleton and state from the data again; <paramref name="overwrite"/> also when they exist.</summary>
    public void Initialize(bool overwrite)
    {
        if (_skeleton != null && !overwrite) return;
        var data = _skeletonData ?? throw NoData();
        _skeleton = new Skeleton(data) { Color = _color };
        _state = new AnimationState(data) { TimeScale = _timeScale, CallbackFailed = e => Engine.Log.Exception(e, this) };
        _state.Event += RunBoundEvent;
        _posedVersion = -1;
        if (_initialSkinName.Length > 0) SetSkin(_initialSkinName);
        if (_animationName.Length > 0) PlayAnimation(_animationName, _loop);
        Pose();
    }

    // ---- animations ----

    /// <summary>Plays the named animation at once on the track; an unknown name logs a warning and changes nothing.</summary>
    public TrackEntry? PlayAnimation(string name, bool loop, int track = 0)
    {
        var entry = AnimationState.SetAnimation(track, name, loop);
        if (entry == null) Engine.Log.Warning($"{GameObject.Name}: skeleton '{_skeletonData!.Name}' has no animation '{name}'", this);
        return entry;
    }

    /// <summary>Queues the named animation after the track's last entry (see <see cref="Animation.AnimationState.AddAnimation(int, SkeletonClip, bool, float)"/>).</summary>
    public TrackEntry? QueueAnimation(string name, bool loop, float delay = 0f, int track = 0)
    {
        var entry = AnimationState.AddAnimation(track, name, loop, delay);
        if (entry == null) Engine.Log.Warning($"{GameObject.Name}: skeleton '{_skeletonData!.Name}' has no animation '{name}'", this);
        return entry;
    }

    public void ClearTrack(int track) => AnimationState.ClearTrack(track);

    public void ClearTracks() => AnimationState.ClearTracks();

    /// <summary>The name of the animation playing on the track, or null.</summary>
    public string? CurrentAnimationName(int track = 0) => AnimationState.GetCurrent(track)?.Animation.Name;

    /// <summary>One pass of the named animation in seconds, or 0 for an unknown name.</summary>
    public float GetAnimationDuration(string name) => _skeletonData?.FindAnimation(name)?.Duration ?? 0f;

    /// <summary>Changes the named animation's pass length for every skeleton of this data; false for an unknown name.</summary>
    public bool SetAnimationDuration(string name, float seconds)
    {
        var animation = _skeletonData?.FindAnimation(name);
        if (animation == null || seconds < 0) return false;
        animation.Duration = seconds;
        return true;
    }

    public IEnumerable<string> AnimationNames => _skeletonData?.Animations.Select(a => a.Name) ?? [];

    /// <summary>
    /// Also the tint, the skin and what each slot shows, and the animation of track 0, which a restore plays again
    /// from its start, looping (a state taken mid-animation comes back as that animation, not that frame).
    /// </summary>
    public override IComponentState CaptureState()
    {
        var baseState = base.CaptureState();
        if (_skeletonData == null) return baseState;
        EnsureInitialized();
        var (color, skin, animation) = (Color, _skeleton!.Skin, CurrentAnimationName(0));
        var shown = _skeleton!.Slots.Select(s => s.Attachment).ToArray();
        return CapturedState.Then(baseState, () =>
        {
            Color = color;
            if (animation != null) PlayAnimation(animation, true);
            else ClearTrack(0);
            Skeleton.SetSkin(skin);
            var slots = Skeleton.Slots;
            for (int i = 0; i < slots.Count && i < shown.Length; i++) slots[i].Attachment = shown[i];
        });
    }

    // ---- skins and slots ----

    /// <summary>Switches to the named skin; an unknown name logs a warning and changes nothing.</summary>
    public void SetSkin(string skinName)
    {
        var skin = _skeletonData?.FindSkin(skinName);
        if (skin == null)
        {
            Engine.Log.Warning($"{GameObject.Name}: skeleton '{_skeletonData?.Name}' has no skin '{skinName}'", this);
            return;
        }
        Skeleton.SetSkin(skin);
    }

    public void SetSkin(Skin skin) => Skeleton.SetSkin(skin);

    /// <summary>
    /// Builds a skin named <paramref name="skinName"/> from part skins of the data, in order (later parts
    /// win), applies it and puts the slots back to the setup pose. Unknown parts are logged and skipped.
    /// </summary>
    public Skin SetCombinedSkin(string skinName, IEnumerable<string> partSkins)
    {
        var combined = new Skin(skinName);
        foreach (var part in partSkins)
        {
            if (_skeletonData?.FindSkin(part) is { } skin) combined.AddSkin(skin);
            else Engine.Log.Warning($"{GameObject.Name}: skeleton '{_skeletonData?.Name}' has no skin '{part}'", this);
        }
        Skeleton.SetSkin(combined);
        Skeleton.SetSlotsToSetupPose();
        return combined;
    }

    public void SetSlotsToSetupPose() => Skeleton.SetSlotsToSetupPose();

    /// <summary>Every bone and slot back to the setup pose.</summary>
    public void SetToSetupPose()
    {
        Skeleton.SetToSetupPose();
        Skeleton.UpdateWorldTransform();
    }

    /// <summary>Shows the named attachment on the slot; null empties it. Unknown names log a warning and change nothing.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        if (Skeleton.SetAttachment(slotName, attachmentName)) return true;
        Engine.Log.Warning($"{GameObject.Name}: skeleton '{_skeletonData!.Name}' has no attachment '{attachmentName}' for slot '{slotName}'", this);
        return false;
    }

    /// <summary>Empties the slot (shows nothing on it).</summary>
    public bool ClearSlot(string slotName) => SetAttachment(slotName, null);

    /// <summary>The attachment of that name for the slot in the current skin, or null.</summary>
    public Attachment? FindAttachment(string slotName, string attachmentName) =>
        Skeleton.FindSlot(slotName) is { } slot ? Skeleton.GetAttachment(slot.Data.Index, attachmentName) : null;

    /// <summary>The name of what the slot shows, or null when it is empty or unknown.</summary>
    public string? GetAttachmentName(string slotName) => Skeleton.FindSlot(slotName)?.Attachment?.Name;

    public Slot? FindSlot(string slotName) => Skeleton.FindSlot(slotName);

    /// <summary>The slots whose name contains the text (ordinal), in slot order.</summary>
    public List<Slot> FindSlotsContaining(string text) => Skeleton.Slots.Where(s => s.Name.Contains(text, StringComparison.Ordinal)).ToList();

    public IEnumerable<string> SlotNames => Skeleton.Slots.Select(s => s.Name);

    public IEnumerable<string> BoneNames => Skeleton.Bones.Select(b => b.Name);

    public bool SetSlotColor(string slotName, Color color)
    {
        var slot = Skeleton.FindSlot(slotName);
        if (slot == null) return false;
        slot.Color = color;
        return true;
    }

    /// <summary>Takes the other skeleton's tint (colour and alpha).</summary>
    public void CopyColorFrom(SkeletonRenderer other) => Color = other.Color;

    // ---- bones ----

    /// <summary>A bone's origin in world space, after this frame's pose; null for an unknown bone.</summary>
    public Vector3? GetBoneWorldPosition(string boneName)
    {
        var bone = Skeleton.FindBone(boneName);
        if (bone == null) return null;
        EnsurePosed();
        return Transform.TransformPoint(new Vector3(bone.WorldPosition, 0f));
    }

    /// <summary>The pose of this frame: applied again when the state changed since it was taken.</summary>
    internal void EnsurePosed()
    {
        if (_state == null || _state.Version != _posedVersion) Pose();
    }

    // ---- the frame ----

    protected override void Update()
    {
        if (_skeletonData == null) return;
        EnsureInitialized();
        var time = Engine.Time;
        _state!.Update(_unscaledTime ? time.UnscaledDeltaTime : time.DeltaTime);
        Pose();
    }

    private void Pose()
    {
        EnsureInitialized();
        _state!.Apply(_skeleton!);
        _skeleton!.UpdateWorldTransform();
        _posedVersion = _state.Version;
    }

    /// <summary>The box of the attachments shown in the current pose.</summary>
    private protected override Rendering.Bounds? WorldBox()
    {
        if (_skeletonData == null) return null;
        EnsurePosed();
        var world = To2D(Transform.LocalToWorldMatrix);
        Rendering.Bounds? box = null;
        foreach (var slot in _skeleton!.Slots)
        {
            if (slot.Attachment is not { } attachment) continue;
            var m = attachment.LocalMatrix * slot.Bone.WorldMatrix * world;
            foreach (var corner in (ReadOnlySpan<Vector2>)[attachment.Min, new(attachment.Max.X, attachment.Min.Y), attachment.Max, new(attachment.Min.X, attachment.Max.Y)])
            {
                var p = Vector2.Transform(corner, m);
                box = box?.Encapsulate(p) ?? Rendering.Bounds.At(p);
            }
        }
        return box;
    }

    internal override void Emit(DrawList list) => EmitQuads(list, To2D(Transform.LocalToWorldMatrix), 1f);

    /// <summary>One quad per shown attachment, in slot order, placed by <paramref name="world"/>.</summary>
    internal void EmitQuads(IDrawSink list, Matrix3x2 world, float alpha)
    {
        if (_skeletonData == null) return;
        EnsurePosed();
        var skeleton = _skeleton!;
        var tint = skeleton.Color;
        tint = tint with { A = tint.A * alpha };
        if (tint.A <= 0f) return;
        var slots = skeleton.Slots;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            var attachment = slot.Attachment;
            if (attachment == null) continue;
            var color = tint * slot.Color;
            if (color.A <= 0f) continue;
            var m = attachment.LocalMatrix * slot.Bone.WorldMatrix * world;
            list.Add(new DrawCommand
            {
                Kind = DrawKind.Quad,
                Texture = attachment.Sprite.Texture,
                Color = color,
                P0 = Vector2.Transform(attachment.Min, m),
                P1 = Vector2.Transform(new Vector2(attachment.Max.X, attachment.Min.Y), m),
                P2 = Vector2.Transform(attachment.Max, m),
                P3 = Vector2.Transform(new Vector2(attachment.Min.X, attachment.Max.Y), m),
                Uv = attachment.Uv,
            });
        }
    }

    private void EnsureInitialized()
    {
        if (_skeleton == null) Initialize(false);
    }

    private void RunBoundEvent(TrackEntry entry, SkeletonEvent e)
    {
        foreach (var named in _animationEvents)
            if (named.Name == e.Name) named.Event.Invoke();
    }

    private InvalidOperationException NoData() => new($"{GameObject.Name}: the skeleton has no data");
}

/// <summary>A skeleton drawn in the world, sorted with the sprites by sorting layer and order.</summary>
public sealed class SkeletonAnimation : SkeletonRenderer;

/// <summary>
/// A skeleton on a UI canvas: drawn in the canvas's tree order, under its canvas groups' alpha and masks, at
/// <see cref="CanvasUnitsPerSkeletonUnit"/> canvas units per skeleton unit. Outside a canvas it draws like a
/// world-space skeleton.
/// </summary>
public sealed class SkeletonGraphic : SkeletonRenderer
{
    /// <summary>Canvas units (reference pixels) per skeleton unit; skeletons are authored at 100 pixels per unit.</summary>
    public float CanvasUnitsPerSkeletonUnit { get; set; } = 100f;

    internal override bool DrawnByCanvas => GetComponentInParent<UI.Canvas>(includeInactive: true) != null;

    internal void EmitInCanvas(IDrawSink sink, float alpha)
    {
        var m = Transform.LocalToWorldMatrix;
        var world = Matrix3x2.CreateScale(CanvasUnitsPerSkeletonUnit) * To2D(m);
        EmitQuads(sink, world, alpha);
    }
}
