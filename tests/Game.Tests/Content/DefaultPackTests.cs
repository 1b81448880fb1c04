/*
 * Checks the built pack at two depths. It first reads the archive entry by entry and compares the
 * entry names with the id list written beside it. It then writes one entry to the harness's data
 * path, loads it as a bundle, and instantiates, plays and runs the level inside, so the pack is
 * proven down to working components. The scene and the scanned registry are in place before the
 * bundle loads.
 */
using System.Formats.Tar;
using System.IO.Compression;
using System.Text.Json;
using Engine;
using Engine.Content;
using TestKit;

namespace Game.Tests.Content;

/// <summary>The build writes the default content pack into the output folder; it reads back as the bundles of content/.</summary>
public class DefaultPackTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void TheBuiltPack_HoldsOneEntryPerId_AndItsBundlesLoad()
    {
        var folder = AppContext.BaseDirectory;
        var ids = JsonSerializer.Deserialize<string[]>(File.ReadAllText(Path.Combine(folder, "default_asset_ids")))!;
        Assert.Contains("sample_level", ids);
        Assert.All(ids, id => Assert.True(ResourceIds.IsValidId(id), id));

        var entries = new Dictionary<string, byte[]>();
        using (var gzip = new GZipStream(File.OpenRead(Path.Combine(folder, "default_asset_pack.tgz")), CompressionMode.Decompress))
        using (var tar = new TarReader(gzip))
            while (tar.GetNextEntry() is { } entry)
            {
                // The entry reads from the forward-only gzip stream, so its bytes are copied out
                // before the next GetNextEntry moves past them.
                using var data = new MemoryStream();
                entry.DataStream!.CopyTo(data);
                entries[entry.Name] = data.ToArray();
            }
        // Both sides are sorted, so archive order is free, but a missing, extra or twice-listed id
        // fails.
        Assert.Equal(ids.Order(), entries.Keys.Order());

        _h.LoadScene("Main");
        var registry = new ContentRegistry();
        registry.Scan(typeof(Borvex.GameStatics).Assembly);
        _h.Engine.Content.Registry = registry;
        var file = Path.Combine(_h.DataPath!, "sample_level");
        File.WriteAllBytes(file, entries["sample_level"]);
        var bundle = ContentBundle.LoadFromFile(_h.Engine, file)!;
        var level = bundle.LoadAsset<GameObject>(bundle.GetAllAssetNames()[0])!;

        var instance = EngineObject.Instantiate(level);
        instance.GetComponent<TweenPlayer>()!.Play();
        _h.RunFor(0.4f);

        Assert.Equal("SampleLevel(Clone)", instance.Name);
        Assert.True(instance.Transform.Find("Star")!.GetComponent<TweenPlayer>()!.IsPlaying, "the punch's completion list started the star");
        Assert.Empty(_h.LogLines(LogLevel.Error));
    }
}
