using System.Collections;
using System.Text.Json;
using Engine;
using Engine.Content;

namespace StaticResource;

public sealed partial class StaticController
{
    public const string DefaultAssetIdsName = "default_asset_ids";
    public const string DefaultAssetPackName = "default_asset_pack.tgz";
    public const string DefaultResourceListKey = "DefaultResourceList";

    // Read by the purge's thread while start-up adds to it.
    private readonly object _defaultLock = new();
    private readonly List<string> _defaultResourceList = new();

    public bool IsDefaultResource(string id)
    {
        lock (_defaultLock) return _defaultResourceList.Contains(id);
    }

    public void AddDefaultResources(string id)
    {
        lock (_defaultLock)
        {
            if (_defaultResourceList.Contains(id)) return;
            _defaultResourceList.Add(id);
        }
        StoreDefaultResources();
    }

    public void RemoveDefaultResources(string id)
    {
        lock (_defaultLock)
            if (!_defaultResourceList.Remove(id)) return;
        StoreDefaultResources();
    }

    private void StoreDefaultResources()
    {
        string json;
        lock (_defaultLock) json = JsonSerializer.Serialize(_defaultResourceList);
        Engine.Prefs.SetString(DefaultResourceListKey, json);
    }

    private void LoadDefaultResources()
    {
        string json = Engine.Prefs.GetString(DefaultResourceListKey, "[]");
        string[] ids;
        try { ids = JsonSerializer.Deserialize<string[]>(json) ?? []; }
        catch (JsonException)
        {
            Engine.Log.Warning($"Static content: the stored default ids are damaged; starting from none");
            ids = [];
        }
        lock (_defaultLock)
        {
            _defaultResourceList.Clear();
            foreach (var id in ids)
                if (ResourceIds.IsValidId(id) && !_defaultResourceList.Contains(id)) _defaultResourceList.Add(id);
        }
    }

    /// <summary>
    /// At every start: the pack's ids become default ids, the pack is unpacked over the cache, then the cache is
    /// ready. A missing or damaged pack or id list is logged and skipped: the cache still becomes ready, so
    /// queued downloads go on.
    /// </summary>
    private IEnumerator DefaultContentRoutine()
    {
        ExtractDefaultAssetIds();
        bool extracted = false;
        var pack = Path.Combine(Engine.Paths.AppDataPath, DefaultAssetPackName);
        Engine.Log.Info("Start extract default asset");
        // The pack is read in place; the result named is that of reaching it.
        bool present = File.Exists(pack);
        Engine.Log.Info($"Init Default Data: {(present ? "Success" : "ConnectionError")}");
        if (!present) Engine.Log.Warning($"Static content: no default pack at {pack}");
        var limits = PackLimits;
        // The extraction is handed to the main-thread queue and runs inside one frame, before any queued download goes on;
        // not the first frame, which a window shows as soon as it can.
        yield return null;
        while (Borvex.SubThreadController.Instance == null) yield return null;
        Borvex.SubThreadController.RunOnMainThread(() =>
        {
            try
            {
                if (present) Engine.Log.Info($"Static content: {ZipUtilities.ExtractTgz(pack, StaticHomePath, limits)} files unpacked from the default pack");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or FormatException or ArgumentException)
            {
                Engine.Log.Error($"Static content: the default pack {pack} could not be unpacked ({e.Message}); the cache keeps what it held");
            }
            finally { extracted = true; }
        });
        while (!extracted) yield return null;
        _isInited = true;
    }

    private void ExtractDefaultAssetIds()
    {
        Engine.Log.Info("Start extract default asset Ids");
        var file = Path.Combine(Engine.Paths.AppDataPath, DefaultAssetIdsName);
        string[] ids;
        try { ids = JsonSerializer.Deserialize<string[]>(File.ReadAllText(file)) ?? []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Engine.Log.Error($"Static content: the default ids could not be read: {e.Message}");
            return;
        }
        foreach (var id in ids)
        {
            if (ResourceIds.IsValidId(id)) AddDefaultResources(id);
            else Engine.Log.Warning($"Static content: '{id}' in {DefaultAssetIdsName} is not a resource id; skipped");
        }
    }
}
