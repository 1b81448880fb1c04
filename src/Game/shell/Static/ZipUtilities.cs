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
    /// the folder, an absolute name and any link entry are refused and logged, the rest still extracted. A
    /// symbolic link where a folder or file of the pack should be is removed first, so nothing is written
    /// through it. An entry that cannot be written (a folder in its place) is logged and skipped. An entry or a whole over <paramref name="limits"/> stops the unpack before its bytes are
    /// read (files already written stay); that and errors of the archive itself are thrown. Answers the
    /// number of files written.
    /// </summary>
    public static int ExtractTgz(string archivePath, string destFolder, PackLimits? limits = null)
    {
        limits ??= PackLimits.Default;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(destFolder));
        CacheFolder.EnsureRealFolder(root, root);
        int written = 0;
        long total = 0;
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
            if (entry.Length > limits.MaxEntryBytes)
                throw new InvalidDataException($"pack entry '{entry.Name}' unpacks to {entry.Length} bytes, over the {limits.MaxEntryBytes}-byte limit (setting maxPackEntryBytes)");
            total += entry.Length;
            if (total > limits.MaxPackBytes)
                throw new InvalidDataException($"the pack unpacks to more than {limits.MaxPackBytes} bytes (setting maxPackBytes); stopped at '{entry.Name}'");
            try
            {
                CacheFolder.EnsureRealFolder(root, Path.GetDirectoryName(target)!);
                WriteReplacing(target, entry.DataStream, entry.Length);
                written++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // One unusable place in the cache (a folder where a file goes) costs that file alone.
                LogCustom.LogWarning($"Pack entry '{entry.Name}' could not be written to {target} ({e.Message}); skipped, the rest of the pack is unpacked");
            }
        }
        return written;
    }

    /// <summary>The full path of the entry under the folder, or null when the name is not a resource path or leaves the folder.</summary>
    internal static string? SafeTarget(string root, string entryName)
    {
        root = Path.TrimEndingDirectorySeparator(root);
        var name = entryName.StartsWith("./", StringComparison.Ordinal) ? entryName[2..] : entryName;
        if (!ResourceIds.IsValidPath(name)) return null;
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Writes beside the file and renames into place, so readers see the old file or the whole new one.
    /// A symbolic link at the path is replaced by the file, never written through.</summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes)
    {
        var temp = TempBeside(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None)) stream.Write(bytes);
            Replace(temp, path);
        }
        catch
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>As above, copying exactly <paramref name="length"/> bytes of a stream.</summary>
    public static void WriteReplacing(string path, Stream source, long length)
    {
        var temp = TempBeside(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var chunk = new byte[81920];
                long left = length;
                int n;
                while (left > 0 && (n = source.Read(chunk, 0, (int)Math.Min(chunk.Length, left))) > 0)
                {
                    stream.Write(chunk, 0, n);
                    left -= n;
                }
            }
            Replace(temp, path);
        }
        catch
        {
            DeleteQuietly(temp);
            throw;
        }
    }

    /// <summary>The temporary name a write uses beside its file; the purge removes leftovers of these.</summary>
    internal const string TempSuffix = ".part";

    private static string TempBeside(string path) => path + "." + Guid.NewGuid().ToString("N") + TempSuffix;

    private static void Replace(string temp, string path)
    {
        // The rename would replace a link anyway; removing it first says so in the log.
        CacheFolder.RemoveLink(path);
        File.Move(temp, path, overwrite: true);
    }

    private static void DeleteQuietly(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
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
