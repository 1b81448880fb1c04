using Engine;
using Engine.Animation;

namespace TavikGameCore;

/// <summary>Plays skeletal animations and answers their length, so callers can wait exactly that long; changes skins.</summary>
public static class AnimTool
{
    /// <summary>Plays the referenced animation on a track; answers one pass's duration, or 0 when anything is missing.</summary>
    public static float PlayAnim(ISkeleton? _ske, IAnimationReference? _anim, bool _loop, int _track)
    {
        if (IsMissing(_ske) || IsMissing(_anim) || _anim!.Animation == null) return 0f;
        return Play(_ske!, _anim.Animation, _loop, _track);
    }

    /// <summary>Plays the named animation on a track; answers one pass's duration, or 0 when the skeleton, name or animation is missing.</summary>
    public static float PlayAnim(ISkeleton? _ske, string? _anim, bool _loop, int _track)
    {
        if (IsMissing(_ske) || _anim == null) return 0f;
        var animation = _ske!.SkeletonData.FindAnimation(_anim);
        return animation == null ? 0f : Play(_ske, animation, _loop, _track);
    }

    /// <summary>Switches the skin and resets the slots so its attachments show at once. An unknown skin changes nothing.</summary>
    public static void ChangSkin(ISkeleton? _ske, string _skinName)
    {
        if (IsMissing(_ske) || !_ske!.SkeletonData.HasSkin(_skinName)) return;
        _ske.SetSkin(_skinName);
        _ske.SetSlotsToSetupPose();
    }

    private static float Play(ISkeleton skeleton, ISkeletonAnimationClip animation, bool loop, int track)
    {
        skeleton.AnimationState.SetAnimation(track, animation, loop);
        return animation.Duration;
    }

    // Skeletons and references are engine objects: a destroyed one counts as missing.
    private static bool IsMissing(object? o) => o == null || o is EngineObject { IsDestroyed: true };
}
