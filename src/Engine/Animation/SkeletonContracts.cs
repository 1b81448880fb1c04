namespace Engine.Animation;

/// <summary>One animation of a skeleton's data.</summary>
public interface ISkeletonAnimationClip
{
    string Name { get; }

    /// <summary>Length of one pass, in seconds.</summary>
    float Duration { get; }
}

/// <summary>An entry playing on a track.</summary>
public interface ITrackEntry
{
    ISkeletonAnimationClip Animation { get; }

    bool Loop { get; }
}

/// <summary>The numbered tracks of a skeleton's animation state.</summary>
public interface IAnimationState
{
    /// <summary>Replaces whatever the track plays with this animation.</summary>
    ITrackEntry SetAnimation(int track, ISkeletonAnimationClip animation, bool loop);

    ITrackEntry? GetCurrent(int track);
}

/// <summary>A skeleton's shared data: its animations and skins by name.</summary>
public interface ISkeletonData
{
    ISkeletonAnimationClip? FindAnimation(string name);

    bool HasSkin(string name);
}

/// <summary>A skeleton drawn in the world or on a canvas, as the game's animation helpers drive it.</summary>
public interface ISkeleton
{
    IAnimationState AnimationState { get; }

    ISkeletonData SkeletonData { get; }

    void SetSkin(string skinName);

    /// <summary>Puts every slot back to its setup pose, so a new skin's attachments show at once.</summary>
    void SetSlotsToSetupPose();
}

/// <summary>An asset that names one animation of a skeleton's data.</summary>
public interface IAnimationReference
{
    ISkeletonAnimationClip? Animation { get; }
}
