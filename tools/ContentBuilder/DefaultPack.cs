using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace ContentBuilder;

/// <summary>
/// The default content pack shipped in the app folder: "default_asset_ids", a JSON array of resource ids,
/// and "default_asset_pack.tgz", a gzip-compressed tar with one entry per id, named by the id alone.
/// </summary>
public static class DefaultPack
{
    public const string IdsFileName = "default_asset_ids";
    public const string PackFileName = "default_asset_pack.tgz";

    private static readonly DateTimeOffset Stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Writes both files into <paramref name="folder"/>; <paramref name="resources"/> maps each id to its bytes.</summary>
    public static void Write(string folder, IReadOnlyList<(string Id, byte[] Bytes)> resources)
    {
        Directory.CreateDirectory(folder);
        var ids = resources.Select(r => r.Id).ToArray();
        File.WriteAllText(Path.Combine(folder, IdsFileName), JsonSerializer.Serialize(ids), new UTF8Encoding(false));

        using var file = File.Create(Path.Combine(folder, PackFileName));
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: true);
        foreach (var (id, bytes) in resources)
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, id) { DataStream = new MemoryStream(bytes), ModificationTime = Stamp });
    }
}
