using System.Numerics;
using Engine;
using Engine.Tweening;

/// <summary>How a path mover faces along its path. The mover does not turn to face its path, so the mode is kept only for authoring.</summary>
public enum PathMode
{
    Ignore,
    Full3D,
    TopDown2D,
    Sidescroller2D,
}

/// <summary>At start, moves its object through the world positions of <see cref="pointTransforms"/>, with the authored timing, ease and loops.</summary>
public class ObjectMovePathAnimation : Behaviour
{
    public List<Transform> pointTransforms = new();
    public PathKind pathType = PathKind.CatmullRom;
    public PathMode pathMode = PathMode.Full3D;
    public float delay;
    public float duration = 1f;
    public Ease ease = Ease.Linear;
    public int loop = 1;
    public LoopType loopType = LoopType.Restart;
    private Vector3[] wayPoints = [];

    protected override void Start()
    {
        wayPoints = pointTransforms.Where(p => p != null).Select(p => p.Position).ToArray();
        Transform.PathTo(wayPoints, duration, pathType, resolution: 10).SetEase(ease).SetLoops(loop, loopType).SetDelay(delay);
    }
}
