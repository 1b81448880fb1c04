using Engine;

namespace Borvex;

/// <summary>A scene's root component: how the scene answers the back key when no box is open.</summary>
public abstract class BaseScene : Behaviour
{
    public abstract void OnEscapeWhenStackBoxEmpty();
}
