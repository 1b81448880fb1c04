using Engine;

namespace Borvex;

/// <summary>The ad facade, held by the root controller. Until the ads are built, starting it only marks it started.</summary>
public class AdmobAds : Behaviour
{
    public bool IsInit { get; private set; }

    public void Init() => IsInit = true;
}
