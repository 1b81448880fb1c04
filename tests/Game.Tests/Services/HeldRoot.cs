using Borvex;
using Engine;

namespace Game.Tests.Services;

/// <summary>
/// A root controller held inactive, so its start-up never runs, with just the effect layer that rising notices
/// ("Video is not avaiable", the trial's text) are drawn on.
/// </summary>
public static class HeldRoot
{
    public static GameController Make(GameHarness h, AdmobAds? ads = null)
    {
        var go = h.Spawn("GameController");
        go.SetActive(false);
        var root = go.AddComponent<GameController>();
        if (ads != null) root.AdmobAds = ads;
        var effects = root.MoneyEffectController = go.AddComponent<MoneyEffectController>();
        effects.moneyEffectPrefab = h.Engine.Resources.Load<GameObject>("UI/Effects/MoneyEffect")!.GetComponent<MoneyEffect>()!;
        var layer = h.Spawn("EffectCanvas");
        layer.AddComponent<Engine.UI.Canvas>();
        effects.parentPool = layer.Transform;
        GameController.Instance = root;
        return root;
    }

    /// <summary>The texts rising on the effect layer now.</summary>
    public static IEnumerable<string> RisingTexts(GameController root) =>
        (root.MoneyEffectController.poolEffect ?? []).Where(p => p.GameObject.ActiveSelf && p.textContent.GameObject.ActiveSelf).Select(p => p.textContent.Value);
}
