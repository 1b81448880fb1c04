using Engine;

namespace Brain;

/// <summary>The brain-challenge step runner of the gameplay scene; its steps come with the mode.</summary>
public class GameManager : Behaviour
{
    public virtual void Init() { }

    public virtual void ShowHint() { }

    /// <summary>Resumes the current step after a revive.</summary>
    public virtual void ResumeLevel() { }
}
