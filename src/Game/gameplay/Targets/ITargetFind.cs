using Engine;

namespace Borvex;

/// <summary>A target the stage's find hint can point at.</summary>
public interface ITargetFind
{
    /// <summary>The target's own transform; the target remembers that it is being hinted.</summary>
    Transform GetTransHint();
}
