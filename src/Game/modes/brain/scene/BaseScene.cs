using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Brain;

/// <summary>
/// The scene object of the standalone brain scene: the camera the step runner takes there, and the list of what
/// to undo when the scene goes away. Going away also empties the brain event hub.
/// </summary>
public class BaseScene : TavikGameCore.Singleton<BaseScene>
{
    public const int FrameRateTarget = 120;

    public Camera? CameraInGame;
    public SceneEvent Reset = new();

    protected override void Start()
    {
        // The desktop window presents at the display's pace; there is no vertical sync switch to turn off.
        Engine.Log.Info("Brain scene: vertical sync off is not available on the desktop; the frame-rate target is set alone");
        Engine.Time.TargetFrameRate = FrameRateTarget;
        Engine.Time.TimeScale = 1f;
        Init();
    }

    public virtual void Init() { }

    protected override void OnDisable()
    {
        Reset.Invoke();
        GameEvent.ClearDelegates();
    }
}
