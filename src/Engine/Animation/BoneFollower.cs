using System.Numerics;

namespace Engine.Animation;

/// <summary>Keeps its object on a bone of a skeleton (position, and the bone's turn when asked), after the skeleton's pose of the frame.</summary>
public sealed class BoneFollower : Behaviour
{
    [SerializeField] private SkeletonRenderer? _skeletonRenderer;
    [SerializeField] private string _boneName = "";
    [SerializeField] private bool _followBoneRotation = true;
    [SerializeField] private bool _followZPosition;

    public SkeletonRenderer? SkeletonRenderer
    {
        get => _skeletonRenderer;
        set => _skeletonRenderer = value;
    }

    public string BoneName
    {
        get => _boneName;
        set => _boneName = value ?? "";
    }

    public bool FollowBoneRotation
    {
        get => _followBoneRotation;
        set => _followBoneRotation = value;
    }

    /// <summary>Also takes the skeleton's z; otherwise the object keeps its own.</summary>
    public bool FollowZPosition
    {
        get => _followZPosition;
        set => _followZPosition = value;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Moves to the bone now; nothing without a skeleton or with an unknown bone.</summary>
    public void Follow()
    {
        var skeleton = _skeletonRenderer;
        if (skeleton == null || !skeleton.IsValid) return;
        var bone = skeleton.Skeleton.FindBone(_boneName);
        if (bone == null) return;
        skeleton.EnsurePosed();
        var owner = skeleton.Transform;
        var world = owner.TransformPoint(new Vector3(bone.WorldPosition, 0f));
        if (!_followZPosition) world.Z = Transform.Position.Z;
        Transform.Position = world;
        if (_followBoneRotation)
        {
            var axis = Vector2.TransformNormal(Vector2.UnitX, bone.WorldMatrix);
            var worldAxis = owner.TransformDirection(new Vector3(axis, 0f));
            float degrees = MathF.Atan2(worldAxis.Y, worldAxis.X) * 180f / MathF.PI;
            Transform.Rotation = EulerMath.FromEuler(0f, 0f, degrees);
        }
    }
}
