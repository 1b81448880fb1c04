namespace Engine.Content;

/// <summary>Where content files come from: the content folder, or the entries of an opened bundle.</summary>
public interface IContentSource
{
    /// <summary>Opens a file by its path inside the source ("UI/Borvex/WinPopup.json"), or null when it is missing.</summary>
    Stream? Open(string relativePath);

    bool Exists(string relativePath);

    /// <summary>How errors name that file.</summary>
    string Describe(string relativePath);
}

/// <summary>The content folder on disk. Paths are built by the loader from checked ids, never taken raw from content.</summary>
public sealed class FolderContentSource(string root) : IContentSource
{
    public string Root { get; } = Path.GetFullPath(root);

    public Stream? Open(string relativePath)
    {
        var full = FullPath(relativePath);
        return full != null && File.Exists(full) ? File.OpenRead(full) : null;
    }

    public bool Exists(string relativePath)
    {
        var full = FullPath(relativePath);
        return full != null && File.Exists(full);
    }

    public string Describe(string relativePath) => Path.Combine(Root, relativePath);

    private string? FullPath(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        // A second guard behind the id checks: nothing outside the root is ever opened.
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}

/// <summary>Files held in memory (the entries of a bundle).</summary>
internal sealed class MemoryContentSource(string name, IReadOnlyDictionary<string, byte[]> files) : IContentSource
{
    public Stream? Open(string relativePath) =>
        files.TryGetValue(relativePath, out var bytes) ? new MemoryStream(bytes, writable: false) : null;

    public bool Exists(string relativePath) => files.ContainsKey(relativePath);

    public string Describe(string relativePath) => $"{name}:{relativePath}";
}
