using System.Text.RegularExpressions;

namespace ContentBuilder;

/// <summary>
/// Maps the staging copy's files back to the files their author wrote, so a message names the file to fix:
/// a copied file to itself under the content folder, a generated skeleton to its character description.
/// </summary>
public sealed class StagedPaths(string sourceDir, string stagingDir)
{
    private readonly Regex _stagedPath = new(Regex.Escape(Path.TrimEndingDirectorySeparator(stagingDir)) + @"[^\s:'""]*");

    public string AuthorPath(string stagedFile)
    {
        var relative = Path.GetRelativePath(stagingDir, stagedFile);
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative)) return stagedFile;
        var copied = Path.Combine(sourceDir, relative);
        if (File.Exists(copied) || Directory.Exists(copied)) return copied;
        var parts = relative.Split(Path.DirectorySeparatorChar);
        if (parts.Length >= 2 && parts[^2] == "Skeletons" && relative.EndsWith(".json", StringComparison.Ordinal))
        {
            var id = Path.GetFileNameWithoutExtension(parts[^1]);
            var description = Path.Combine([sourceDir, .. parts[..^2], CharacterGenerator.Folder, id + CharacterGenerator.Extension]);
            if (File.Exists(description)) return description;
        }
        return copied;
    }

    /// <summary>The message with every staged path in it replaced by its author's file.</summary>
    public string InMessage(string message) => _stagedPath.Replace(message, m => AuthorPath(m.Value));
}
