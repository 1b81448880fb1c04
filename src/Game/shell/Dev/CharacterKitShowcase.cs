using Engine;
using Engine.Animation;
using Engine.Rendering;

namespace Borvex;

/// <summary>
/// The character kit's developer scene: every kit figure under this object plays the same pose (track 0) with the
/// same face over it (track 1, the skeleton's "face_NAME" animation), stepping to the next pose and the next face
/// every few seconds, so each body shows each face in each pose in turn. A figure's "Chair" shows while it sits,
/// its "Bed" while it lies; the caption names what is shown.
/// </summary>
public class CharacterKitShowcase : Behaviour
{
    public float secondsPerStep = 2.5f;
    public string[] poses = [];
    public string[] faces = [];
    public WorldText? caption;

    private int _step;
    private float _untilNext;

    protected override void Start() => Show(0);

    protected override void Update()
    {
        _untilNext -= Engine.Time.DeltaTime;
        if (_untilNext <= 0f) Show(_step + 1);
    }

    /// <summary>Shows step <paramref name="step"/>: pose step mod poses with face step mod faces, so every pair comes round.</summary>
    public void Show(int step)
    {
        _step = step;
        _untilNext = secondsPerStep;
        if (poses.Length == 0 || faces.Length == 0) return;
        string pose = poses[step % poses.Length], face = faces[step % faces.Length];
        foreach (var figure in GameObject.GetComponentsInChildren<SkeletonAnimation>())
        {
            figure.PlayAnimation(pose, loop: true);
            figure.PlayAnimation("face_" + face, loop: true, track: 1);
            foreach (Transform prop in figure.Transform.Parent!)
            {
                if (prop.GameObject.Name == "Chair") prop.GameObject.SetActive(pose == "sit");
                if (prop.GameObject.Name == "Bed") prop.GameObject.SetActive(pose is "lie" or "sleep");
            }
        }
        if (caption != null) caption.Text = $"{pose} · {face}";
    }
}
