using Engine;

namespace Borvex;

/// <summary>Marks a coin counter; the first one enabled is where chest and brain-tab coin flights land.</summary>
public class CoinInfo : Behaviour
{
    public static readonly List<CoinInfo> Instances = new();

    public Transform? CoinTrans;

    static CoinInfo() => GameStatics.RegisterReset(Instances.Clear);

    public static CoinInfo? Instance => Instances.Count > 0 ? Instances[0] : null;

    public static Transform? GetCoinTrans() => Instance?.CoinTrans;

    protected override void OnEnable()
    {
        if (!Instances.Contains(this)) Instances.Add(this);
    }

    protected override void OnDisable() => Instances.Remove(this);
}
