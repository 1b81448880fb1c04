namespace Engine.Rendering;

/// <summary>A TrueType font by its file bytes; the backend rasterises glyphs from it at run time.</summary>
public sealed class Font(string name, byte[] data)
{
    public string Name { get; } = name;

    public byte[] Data { get; } = data;

    public static Font FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
}

public enum TextAlignment
{
    Left,
    Center,
    Right,
}
