using Engine.Animation;

namespace Game.Tests.Content;

/// <summary>What an animation does to a skeleton, as text: two animations that pose it alike have the same signature.</summary>
internal static class SkeletonSignature
{
    /// <summary>Where every bone is (to <paramref name="format"/>, in skeleton units) and what every slot shows, sampled through one pass.</summary>
    public static string Of(SkeletonData data, SkeletonClip animation, string format = "0.0")
    {
        var skeleton = new Skeleton(data);
        var parts = new List<string>();
        for (int i = 1; i <= 4; i++)
        {
            skeleton.SetToSetupPose();
            animation.Apply(skeleton, animation.Duration * i / 4.5f);
            skeleton.UpdateWorldTransform();
            parts.AddRange(skeleton.Bones.Select(b => string.Join(",", new[] { b.WorldMatrix.M11, b.WorldMatrix.M12, b.WorldPosition.X, b.WorldPosition.Y }.Select(v => v.ToString(format)))));
            parts.AddRange(skeleton.Slots.Select(s => $"{s.Attachment?.Name}{s.Color}"));
        }
        return string.Join("|", parts);
    }
}
