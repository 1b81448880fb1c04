using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// Plays a skeleton's animations in turn, each looping for two passes or <see cref="MinSeconds"/>, whichever is
/// longer, and names the one playing on an optional label ("cat: walk"). For developer scenes that show what a
/// rig can do; an empty <see cref="Animations"/> list plays every animation the skeleton has, in file order.
/// </summary>
public class SkeletonAnimationCycle : Behaviour
{
    /// <summary>The skeleton driven; content may leave it out to drive the one on this object.</summary>
    public SkeletonAnimation? Skeleton;
    public string[] Animations = [];
    public float MinSeconds = 2f;
    /// <summary>Where in the list to start, so figures side by side do not move in step.</summary>
    public int First;
    public WorldText? Label;
    /// <summary>The label's text before the animation's name; the object's name when empty.</summary>
    public string LabelPrefix = "";

    private string[] _names = [];
    private int _next;
    private float _left;

    public string? Playing { get; private set; }

    protected override void Start()
    {
        Skeleton ??= GetComponent<SkeletonAnimation>();
        if (Skeleton is not { IsValid: true })
        {
            Engine.Log.Warning($"SkeletonAnimationCycle on '{Name}' has no skeleton to play", this);
            return;
        }
        _names = Animations.Length > 0 ? Animations : Skeleton.AnimationNames.ToArray();
        if (_names.Length == 0) return;
        _next = (First % _names.Length + _names.Length) % _names.Length;
        PlayNext();
    }

    protected override void Update()
    {
        if (_names.Length == 0) return;
        _left -= Engine.Time.DeltaTime;
        if (_left <= 0) PlayNext();
    }

    private void PlayNext()
    {
        var name = _names[_next];
        _next = (_next + 1) % _names.Length;
        Skeleton!.PlayAnimation(name, loop: true);
        Playing = name;
        _left = MathF.Max(MinSeconds, 2 * Skeleton.GetAnimationDuration(name));
        if (Label != null) Label.Text = $"{(LabelPrefix.Length > 0 ? LabelPrefix : GameObject.Name)}: {name}";
    }
}
