using Engine;

namespace Borvex;

/// <summary>The force-update check, held by the root controller. Until the check is built, starting it does nothing.</summary>
public class ForceUpdateController : Behaviour
{
    public bool IsInit { get; private set; }

    public void Init() => IsInit = true;
}
