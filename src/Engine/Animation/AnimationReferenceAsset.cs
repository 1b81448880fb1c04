namespace Engine.Animation;

/// <summary>An asset naming one animation of a skeleton's data, so scenes and code can hand animations around by reference.</summary>
public sealed class AnimationReferenceAsset : DataAsset, IAnimationReference
{
    [SerializeField] private SkeletonData? _skeletonData;
    [SerializeField] private string _animationName = "";

    public SkeletonData? SkeletonData
    {
        get => _skeletonData;
        set => _skeletonData = value;
    }

    public string AnimationName
    {
        get => _animationName;
        set => _animationName = value ?? "";
    }

    /// <summary>The named animation of the data, or null when either is missing.</summary>
    public SkeletonClip? Animation => _skeletonData?.FindAnimation(_animationName);

    ISkeletonAnimationClip? IAnimationReference.Animation => Animation;

    public static AnimationReferenceAsset Create(GameEngine engine, SkeletonData data, string animationName)
    {
        var asset = Create<AnimationReferenceAsset>(engine, animationName);
        asset.SkeletonData = data;
        asset.AnimationName = animationName;
        return asset;
    }
}
