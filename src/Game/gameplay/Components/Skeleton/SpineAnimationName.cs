using Engine;
using Engine.Animation;

namespace Borvex;

/// <summary>An animation name handed to <see cref="SpineController"/> as one argument; the first entry is the one played.</summary>
public class SpineAnimationName : Behaviour
{
    /// <summary>The skeleton whose names the author picked from; not used in play.</summary>
    public SkeletonAnimation? externalSkeletonAnimation;
    public string[] AnimationNames = [];

    public string[] GetAnimationNames => AnimationNames;

    /// <summary>The first name, or null (logged as an error) when the list is empty.</summary>
    public string? GetAnimationName()
    {
        if (AnimationNames is { Length: > 0 }) return AnimationNames[0];
        Engine.Log.Error($"SpineAnimationName '{Name}' has no animation name", this);
        return null;
    }
}
