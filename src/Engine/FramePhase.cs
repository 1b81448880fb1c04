namespace Engine;

/// <summary>Places in the frame where engine systems (pointer routing, physics, tweens, drawing) plug in.</summary>
public enum FramePhase
{
    /// <summary>After input is read: pointer and UI events.</summary>
    PointerEvents,

    /// <summary>Once per fixed step, after the behaviours' FixedUpdate: the physics step and its contact callbacks.</summary>
    FixedStep,

    /// <summary>After LateUpdate: tweens.</summary>
    Tweens,

    /// <summary>After destruction and scene loads: drawing.</summary>
    Draw,
}

/// <summary>A system that runs at a fixed place in every frame.</summary>
public interface IFrameSystem
{
    void Run(GameEngine engine);
}
