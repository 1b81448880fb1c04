using System.Formats.Tar;

namespace Engine.Content;

/// <summary>Writes a bundle archive from a bundle's source folder: its manifest first, then every file under it by relative path.</summary>
public static class BundlePacker
{
    // A fixed time stamp keeps packed bundles identical from build to build.
    private static readonly DateTimeOffset Stamp = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static void Pack(string sourceFolder, Stream output)
    {
        var root = Path.GetFullPath(sourceFolder);
        var files = Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .OrderBy(f => f == ContentBundle.ManifestName ? 0 : 1)
            .ThenBy(f => f, StringComparer.Ordinal)
            .ToList();
        using var writer = new TarWriter(output, TarEntryFormat.Pax, leaveOpen: true);
        foreach (var relative in files)
        {
            using var data = File.OpenRead(Path.Combine(root, relative));
            writer.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, relative) { DataStream = data, ModificationTime = Stamp });
        }
    }

    public static void Pack(string sourceFolder, string outputFile)
    {
        using var output = File.Create(outputFile);
        Pack(sourceFolder, output);
    }
}
