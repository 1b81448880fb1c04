using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;

namespace Borvex;

/// <summary>
/// An append-only file of JSON lines, one record per line, flushed per line; any thread may write. A file that
/// cannot be written (a symbolic link or a folder in its place, a full disk, no permission) costs one warning
/// per session; its lines are dropped, and the game plays on.
/// </summary>
public sealed class JsonLinesFile(string path)
{
    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private readonly object _lock = new();
    private bool _warned;

    public string Path { get; } = path;

    /// <summary>Writes one line built by <paramref name="write"/> inside a JSON object.</summary>
    public void Append(Action<Utf8JsonWriter> write)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (_lock)
        {
            try { Write(buffer); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_warned) return;
                _warned = true;
                GameEngine.CurrentOrNull?.Log.Warning($"The event file {Path} cannot be written ({e.Message}); its events are not kept this session");
            }
        }
    }

    private void Write(MemoryStream buffer)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!);
        if (AppendableFile.WhyRefused(Path) is { } why) throw new IOException($"{why}; nothing is written through it");
        using var file = new FileStream(Path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite);
        // A file cut mid-line (a crash, a full disk) gets its line ended first, so this record stands alone.
        if (file.Length > 0)
        {
            file.Seek(-1, SeekOrigin.End);
            if (file.ReadByte() != '\n') file.WriteByte((byte)'\n');
        }
        file.Seek(0, SeekOrigin.End);
        buffer.Position = 0;
        buffer.CopyTo(file);
    }

    /// <summary>The lines written so far, each parsed; an absent file has none, and a torn line is left out.</summary>
    public IReadOnlyList<JsonElement> ReadAll()
    {
        if (!File.Exists(Path)) return [];
        string text;
        lock (_lock) text = File.ReadAllText(Path, Encoding.UTF8);
        var lines = new List<JsonElement>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            try
            {
                using var doc = JsonDocument.Parse(line);
                lines.Add(doc.RootElement.Clone());
            }
            catch (JsonException) { }
        }
        return lines;
    }
}
