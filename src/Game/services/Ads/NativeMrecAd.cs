using Engine;

namespace Borvex;

/// <summary>
/// The game's wrapper of the maker's native MREC view: it creates the view on the first load, keeps whether it
/// holds an ad and whether its last load failed, and raises <see cref="Changed"/> after a load result while it is
/// wanted on screen. The view's listener calls are handed to the main thread before they touch any state.
/// </summary>
public sealed class NativeMrecAd
{
    public const bool IsSupported = true;

    private readonly string _adUnitId;
    private readonly int _widthDp, _heightDp, _xDp, _yDp;
    private readonly string _placement;
    private NativeVideoBanner? _view;
    private bool _loading;
    private bool _wantShow;

    public NativeMrecAd(string adUnitId, string placement, int widthDp, int heightDp, int xDp, int yDp)
    {
        _adUnitId = adUnitId;
        _placement = placement;
        _widthDp = widthDp;
        _heightDp = heightDp;
        _xDp = xDp;
        _yDp = yDp;
        LoadFailed = string.IsNullOrEmpty(adUnitId);
    }

    public bool HasAd { get; private set; }
    public bool LoadFailed { get; private set; }
    public bool IsLoading => _loading;
    public NativeVideoBanner? View => _view;

    public event Action? Changed;

    public void Load()
    {
        if (_loading || string.IsNullOrEmpty(_adUnitId)) return;
        _loading = true;
        if (_view == null)
        {
            // A view that cannot be made (its library missing) is logged and leaves the wrapper idle, so a later
            // load tries again instead of waiting on a load that never started.
            try { _view = new NativeVideoBanner(null, _adUnitId, _widthDp, _heightDp, _xDp, _yDp, new Listener(this)); }
            catch (Exception e)
            {
                _loading = false;
                GameEngine.Current.Log.Warning($"Native {_placement} view could not be created ({_adUnitId}): {e.Message}");
                return;
            }
        }
        _view.load();
    }

    public void Show()
    {
        _wantShow = true;
        if (HasAd) _view?.show();
        else Load();
    }

    public void Hide()
    {
        _wantShow = false;
        _view?.hide();
    }

    public void Destroy()
    {
        _loading = false;
        _wantShow = false;
        HasAd = false;
        LoadFailed = string.IsNullOrEmpty(_adUnitId);
        _view?.destroy();
        _view = null;
    }

    private void OnResult(string? error)
    {
        if (_view == null) return;
        _loading = false;
        var log = GameEngine.Current.Log;
        if (error != null)
        {
            log.Warning($"Native {_placement} load fail ({_adUnitId}): {error}");
            LoadFailed = true;
        }
        else
        {
            log.Info($"Native {_placement} loaded ({_adUnitId})");
            HasAd = true;
            LoadFailed = false;
        }
        if (_wantShow) Changed?.Invoke();
    }

    private sealed class Listener(NativeMrecAd owner) : INativeVideoBannerListener
    {
        public void onLoaded() => AdmobAds.HandToMainThread(() => owner.OnResult(null));

        public void onFailed(string error) => AdmobAds.HandToMainThread(() => owner.OnResult(error));

        public void onPaid(long valueMicros, string currencyCode) => AdmobAds.HandToMainThread(() =>
            AdmobAds.ReportNativeRevenue(owner._placement, valueMicros, currencyCode));
    }
}
