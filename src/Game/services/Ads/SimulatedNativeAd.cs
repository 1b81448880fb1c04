/*
 * Gives custom layouts a native ad whose assets they draw themselves. LoadAd takes a unit from the
 * network and, once it fills, wraps it in an ad for the caller, who reads the texts and textures
 * and registers the objects showing them. The first registration queues the impression and the
 * payment, which reach the loader's and the ad's subscribers at the network's next step.
 */
using Engine;
using Engine.Rendering;

namespace Borvex;

/// <summary>Loads one native ad for custom layouts per request and reports it loaded, failed or seen.</summary>
public sealed class SimulatedNativeAdLoader
{
    private readonly SimulatedAdNetwork _network;

    internal SimulatedNativeAdLoader(SimulatedAdNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event Action<SimulatedNativeAd>? OnNativeAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnNativeAdImpression;

    public void LoadAd()
    {
        // An unshared unit per call keeps the handlers added below tied to one request; on a
        // shared unit they would pile up and answer later loads too.
        var unit = _network.Unit(AdNetworkSettings.NativeCustom, UnitId, shared: false);
        unit.Loaded += () =>
        {
            var ad = new SimulatedNativeAd(_network, unit);
            ad.Impression += () => OnNativeAdImpression?.Invoke();
            OnNativeAdLoaded?.Invoke(ad);
        };
        unit.LoadFailed += code =>
        {
            // The unit served this request only, so it leaves the network's list; another try
            // needs a new LoadAd call.
            unit.Destroy();
            OnAdFailedToLoad?.Invoke($"code {code}");
        };
        unit.Load();
    }
}

/// <summary>
/// A native ad for custom layouts: its texts and textures, and the registration of the scene objects that show
/// each asset. Its first registration counts as its impression and pays.
/// </summary>
public sealed class SimulatedNativeAd
{
    /// <summary>
    /// Each is made on the first request for it and then reused for the life of this ad.
    /// </summary>
    private Texture? _icon, _image, _adChoices;
    private readonly SimulatedAdNetwork _network;
    private readonly SimulatedAdUnit _unit;
    private readonly Dictionary<string, GameObject> _registered = new();
    private bool _seen;

    internal SimulatedNativeAd(SimulatedAdNetwork network, SimulatedAdUnit unit)
    {
        _network = network;
        _unit = unit;
    }

    public event Action<AdRevenue>? Paid;
    internal event Action? Impression;

    public string GetHeadlineText() => "Sunny Tricks";
    public string GetBodyText() => "A new trick puzzle every day";
    public string GetAdvertiserText() => "Simulated studio";
    public string GetStore() => "Store";
    public string GetPrice() => "Free";
    public string GetCallToActionText() => "Install";
    public Texture GetIconTexture() => _icon ??= AdArt.Sun().Texture;
    public Texture GetAdChoicesLogoTexture() => _adChoices ??= AdArt.Panel(AdArt.Hex("#5B2A86"), AdArt.Hex("#3D1A5E"), 16).Texture;
    public List<Texture> GetImageTextures() => [_image ??= AdArt.Panel(AdArt.Hex("#FFD36E"), AdArt.Hex("#FF9A3D"), 48).Texture];

    public IReadOnlyDictionary<string, GameObject> Registered => _registered;

    public bool RegisterIconImageGameObject(GameObject go) => Register("icon", go);
    public bool RegisterHeadlineTextGameObject(GameObject go) => Register("headline", go);
    public bool RegisterAdvertiserTextGameObject(GameObject go) => Register("advertiser", go);
    public bool RegisterStoreGameObject(GameObject go) => Register("store", go);
    public bool RegisterPriceGameObject(GameObject go) => Register("price", go);
    public bool RegisterBodyTextGameObject(GameObject go) => Register("body", go);
    public bool RegisterAdChoicesLogoGameObject(GameObject go) => Register("adChoices", go);
    public bool RegisterCallToActionGameObject(GameObject go) => Register("callToAction", go);
    /// <summary>
    /// Keys follow list positions, so two objects become image0 and image1, and a later list of one
    /// replaces image0 but leaves image1 registered.
    /// </summary>
    public int RegisterImageGameObjects(List<GameObject> gos)
    {
        for (int i = 0; i < gos.Count; i++) Register("image" + i, gos[i]);
        return gos.Count;
    }

    private bool Register(string asset, GameObject? go)
    {
        // A null object neither registers nor uses up the ad's single impression.
        if (go == null) return false;
        _registered[asset] = go;
        if (_seen) return true;
        _seen = true;
        // Built now, so settings changed before the next step do not alter what this impression
        // pays.
        var revenue = new AdRevenue(_network.Settings.NetworkName, _unit.UnitId, "native", _unit.Profile.Revenue, "USD");
        // Posting lets a caller register first and subscribe to Paid later in the same method, as
        // the small layout's OnLoaded does; raised directly, the payment would be missed.
        _network.Post(() =>
        {
            Impression?.Invoke();
            Paid?.Invoke(revenue);
        });
        return true;
    }
}
