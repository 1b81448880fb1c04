using System.Formats.Tar;
using System.IO.Compression;
using Engine.Content;
using TavikGameCore;

namespace StaticResource;

/// <summary>Reading and writing the gzip-compressed tar packs of resource files.</summary>
public static class ZipUtilities
{
    /// <summary>
    /// Writes every file entry of the pack under <paramref name="destFolder"/>, replacing files of the same
    /// name. Entry names must be resource paths (flat ids joined by '/'): an entry that would land outside
    /// the folder, an absolute name and any link entry are refused and logged, the rest still extracted.
    /// Errors of the archive itself are thrown. Answers the number of files written.
    /// </summary>
    public static int ExtractTgz(string archivePath, string destFolder)
    {
        var root = Path.GetFullPath(destFolder);
        Directory.CreateDirectory(root);
        int written = 0;
        using var file = File.OpenRead(archivePath);
        using var gzip = new GZipStream(file, CompressionMode.Decompress);
        using var tar = new TarReader(gzip);
        while (tar.GetNextEntry() is { } entry)
        {
            if (entry.EntryType is TarEntryType.Directory) continue;
            if (entry.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile) || entry.DataStream == null)
            {
                LogCustom.LogWarning($"Pack entry '{entry.Name}' is not a plain file ({entry.EntryType}); skipped");
                continue;
            }
            var target = SafeTarget(root, entry.Name);
            if (target == null)
            {
                LogCustom.LogWarning($"Pack entry '{entry.Name}' is not a resource path inside the cache; skipped");
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using var data = new MemoryStream();
            entry.DataStream.CopyTo(data);
            WriteReplacing(target, data.GetBuffer().AsSpan(0, (int)data.Length));
            written++;
        }
        return written;
    }

    /// <summary>The full path of the entry under the folder, or null when the name is not a resource path or leaves the folder.</summary>
    internal static string? SafeTarget(string root, string entryName)
    {
        var name = entryName.StartsWith("./", StringComparison.Ordinal) ? entryName[2..] : entryName;
        if (!ResourceIds.IsValidPath(name)) return null;
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Writes beside the file and renames into place, so readers see the old file or the whole new one.</summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) stream.Write(bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (IOException) { }
            throw;
        }
    }

    public static void WriteReplacing(string path, byte[] bytes) => WriteReplacing(path, bytes.AsSpan());

    /// <summary>Packs the files directly inside <paramref name="sourceDirectory"/> (not subfolders), each entry named by the file name alone.</summary>
    public static void CreateTarGZ_FromDirectory(string dstPath, string sourceDirectory)
    {
        if (File.Exists(dstPath)) File.Delete(dstPath);
        LogCustom.Log(sourceDirectory);
        using var file = File.Create(dstPath);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: true);
        foreach (var path in Directory.GetFiles(sourceDirectory).Order(StringComparer.Ordinal))
        {
            LogCustom.Log(path);
            tar.WriteEntry(path, Path.GetFileName(path));
        }
    }

    /// <summary>An entry for the folder, one for each file in it, then (with <paramref name="recurse"/>) the same for each subfolder.</summary>
    public static void AddDirectoryFilesToTar(TarWriter tarArchive, string sourceDirectory, bool recurse, string? entryPrefix = null)
    {
        var prefix = entryPrefix ?? Path.GetFileName(Path.TrimEndingDirectorySeparator(sourceDirectory));
        tarArchive.WriteEntry(new PaxTarEntry(TarEntryType.Directory, prefix + "/"));
        foreach (var path in Directory.GetFiles(sourceDirectory).Order(StringComparer.Ordinal))
            tarArchive.WriteEntry(path, prefix + "/" + Path.GetFileName(path));
        if (!recurse) return;
        foreach (var folder in Directory.GetDirectories(sourceDirectory).Order(StringComparer.Ordinal))
            AddDirectoryFilesToTar(tarArchive, folder, true, prefix + "/" + Path.GetFileName(folder));
    }
}
