using System.Text;

namespace Engine;

/// <summary>A text resource of the app (a CSV table, a text file), loaded by resource path; its bytes as stored and its text as UTF-8.</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    public string Text => Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith(Preamble) ? Bytes.AsSpan(Preamble.Length) : Bytes);

    public override string ToString() => Name;

    private static ReadOnlySpan<byte> Preamble => [0xEF, 0xBB, 0xBF];
}
