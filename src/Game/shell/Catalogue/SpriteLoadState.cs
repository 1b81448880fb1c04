using Engine;
using Engine.Rendering;
using StaticResource;

namespace Borvex;

/// <summary>
/// The lazy, cached load of one downloadable sprite: idle (0) → loading (1) → loaded (2), back to idle on a
/// failure so the next registration tries again. Listeners stay for every later load.
/// </summary>
public sealed class SpriteLoadState(string key)
{
    public const byte Idle = 0;
    public const byte Loading = 1;
    public const byte Loaded = 2;

    private readonly string _key = key;
    private Sprite? _sprite;
    private byte _loadState;

    public List<Action<Sprite?>> OnLoaded = [_ => { }];

    public string Key => _key;

    public byte LoadState => _loadState;

    public Sprite? Sprite => _sprite;

    /// <summary>Calls back at once when loaded; else adds a listener that calls back only while <paramref name="owner"/> exists, and starts the load.</summary>
    public void RegisterOnLoaded(Action<Sprite?> onLoaded, GameObject owner)
    {
        if (_loadState == Loaded)
        {
            onLoaded(_sprite);
            return;
        }
        OnLoaded.Add(sprite =>
        {
            if (owner != null) onLoaded(sprite);
        });
        StartLoading();
    }

    public void StartLoading()
    {
        if (_loadState != Idle) return;
        var cache = StaticController.Instance;
        if (cache == null)
        {
            GameEngine.CurrentOrNull?.Log.Warning($"Preview '{_key}': no content cache to load it from");
            Notify(null);
            return;
        }
        _loadState = Loading;
        cache.LoadSprite(_key,
            onSuccess: sprite =>
            {
                _sprite = sprite;
                _loadState = Loaded;
                Notify(sprite);
            },
            onError: () =>
            {
                _loadState = Idle;
                Notify(null);
            });
    }

    private void Notify(Sprite? sprite)
    {
        foreach (var listener in OnLoaded.ToArray()) listener(sprite);
    }
}
