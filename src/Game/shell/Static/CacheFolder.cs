using Engine;

namespace StaticResource;

/// <summary>
/// Keeps writes into the cache on real folders and files: a symbolic link planted where a cached folder or
/// file should be is removed (with a log line) before anything is written there, so no write goes through it.
/// </summary>
public static class CacheFolder
{
    /// <summary>Makes <paramref name="folder"/> and every folder between it and <paramref name="root"/> real folders.</summary>
    public static void EnsureRealFolder(string root, string folder)
    {
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var relative = Path.GetRelativePath(root, folder);
        if (relative == ".") relative = "";
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            throw new ArgumentException($"{folder} is not inside {root}");
        Directory.CreateDirectory(root);
        var current = root;
        foreach (var part in relative.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            RemoveLink(current);
            if (File.Exists(current)) throw new IOException($"{current} is a file where a cache folder should be");
            Directory.CreateDirectory(current);
        }
    }

    /// <summary>Removes a symbolic link standing at <paramref name="path"/>; answers whether there was one.</summary>
    public static bool RemoveLink(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget == null) return false;
        GameEngine.CurrentOrNull?.Log.Warning($"Static content: {path} is a symbolic link (to {info.LinkTarget}); removed, nothing is written through it");
        info.Delete();
        return true;
    }
}
