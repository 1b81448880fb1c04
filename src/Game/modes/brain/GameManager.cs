using Borvex;
using Engine;

namespace Brain;

/// <summary>
/// The brain-challenge step runner of the gameplay scene. The mini-games come with the mode; what stands here is
/// the step list and the HUD's side of a step change: the clock stops while a step slides in and restarts over the
/// full time once it is in place.
/// </summary>
public class GameManager : Behaviour
{
    /// <summary>The level's record: its steps.</summary>
    [NonSerialized] public DataStep dataStep = new();

    /// <summary>The index of the step in play.</summary>
    [NonSerialized] public int IndexStep;

    public virtual void Init() => IndexStep = 0;

    public virtual void ShowHint() { }

    /// <summary>Resumes the current step after a revive.</summary>
    public virtual void ResumeLevel() { }

    /// <summary>A new step begins: the clock stops and the progress bar moves on to <paramref name="step"/> steps done.</summary>
    public void BeginStep(int step)
    {
        IndexStep = step;
        var play = GameplayController.Instance;
        if (play == null) return;
        play.isCountDown = false;
        play.UIGameplayController?.RunValueInProgressBar(step);
        play.UIGameplayController?.StopCountDown();
    }

    /// <summary>The step is in place: the clock runs again over the full time and the step's counter shows.</summary>
    public void StepInPlace(Engine.Rendering.Sprite? timelineIcon, int value1, int value2)
    {
        var play = GameplayController.Instance;
        if (play != null)
        {
            play.isCountDown = true;
            play.UIGameplayController?.AddTime();
        }
        GameEvent.RaiseChangTimeline(timelineIcon, value1, value2);
    }

    protected override void OnDisable() => GameEvent.RemoveAllListeners();
}
