namespace Engine.Content;

/// <summary>
/// Text resources by path from the content folder: "Localization-French" is "Localization-French.csv" (or ".txt").
/// Paths are checked as resource paths before they touch the disk, so a stored preference that becomes a path
/// cannot reach outside the content folder.
/// </summary>
internal sealed class TextResourceResolver(ContentManager content) : IResourceResolver
{
    public static readonly string[] Extensions = [".csv", ".txt"];

    public object? Resolve(string path, Type type)
    {
        if (type != typeof(TextAsset) || !ResourceIds.IsValidPath(path)) return null;
        foreach (var extension in Extensions)
        {
            using var stream = content.Folder.Open(path + extension);
            if (stream == null) continue;
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            return new TextAsset(Path.GetFileName(path), copy.ToArray());
        }
        return null;
    }
}
