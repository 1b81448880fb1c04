using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// The preferences store: int, float and string values by key, kept in memory and written to a JSON file
/// in the data folder by <see cref="Save"/> (and on quit). Writes go to a temporary file that then replaces
/// the old one, so a crash mid-write leaves the previous file whole. A damaged file is logged and set
/// aside under a new name; the store then starts empty. A file that exists but cannot be read is left
/// alone: the session keeps its preferences in memory only, so the player's saved values are never
/// overwritten by an empty store. Safe to use from any thread.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, long Int, double Float, string? Text);

    private readonly Dictionary<string, Value> _values = new();
    private readonly object _valuesLock = new();
    private readonly object _writeLock = new();
    private readonly Logger _log;
    private readonly string? _path;
    private readonly Func<string, string> _readFile;
    private bool _dirty;

    /// <param name="folder">The data folder; null keeps the store in memory only.</param>
    /// <param name="readFile">Reads the file's text; tests stand in failures the machine cannot make on demand.</param>
    /// <param name="writesBehind">See <see cref="WritesBehind"/>.</param>
    internal Preferences(string? folder, Logger log, Func<string, string>? readFile = null, bool writesBehind = false)
    {
        WritesBehind = writesBehind;
        _log = log;
        _readFile = readFile ?? File.ReadAllText;
        IsMemoryOnly = folder == null;
        if (folder == null) return;
        _path = Path.Combine(folder, FileName);
        Load();
    }

    public string? FilePath => _path;

    /// <summary>True when nothing is written to disk: no data folder, or a file there that could not be read.</summary>
    public bool IsMemoryOnly { get; private set; }

    public bool HasKey(string key)
    {
        lock (_valuesLock) return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, Kind.Int, out var v) ? (int)v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, Kind.Float, out var v) ? (float)v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, Kind.String, out var v) ? v.Text! : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));

    /// <summary>Any float, NaN and the infinities included, is stored and read back as it was.</summary>
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));

    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        lock (_valuesLock) _dirty |= _values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (_valuesLock)
        {
            _dirty |= _values.Count > 0;
            _values.Clear();
        }
    }

    /// <summary>
    /// True when <see cref="Save"/> hands its snapshot to a worker that writes it: the write waits for the disk
    /// (tens of milliseconds, far more when the disk is busy), which a frame must not. Snapshots land in the order
    /// taken, the newest last; <see cref="WaitForWrites"/> waits until they are on the disk. Fixed when the store is
    /// made, so no write of one kind can overtake one of the other.
    /// </summary>
    public bool WritesBehind { get; }

    /// <summary>The newest snapshot not yet handed to the disk, and whether a worker is writing.</summary>
    private string? _pendingText;
    private bool _writerBusy;

    /// <summary>Writes the store to disk if anything changed since the last write (behind, see <see cref="WritesBehind"/>).</summary>
    public void Save()
    {
        if (_path == null || IsMemoryOnly) return;
        if (!WritesBehind)
        {
            // One writer at a time: writers share the file and its temporary, and a later snapshot must land last.
            lock (_writeLock)
            {
                string text;
                lock (_valuesLock)
                {
                    if (!_dirty) return;
                    text = Serialize();
                    _dirty = false;
                }
                Write(text);
            }
            return;
        }
        lock (_valuesLock)
        {
            if (!_dirty) return;
            _pendingText = Serialize();
            _dirty = false;
            // A writer already at work takes the newest snapshot when it is done with the one it holds.
            if (_writerBusy) return;
            _writerBusy = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => WritePending(), null);
    }

    /// <summary>Waits until every snapshot <see cref="Save"/> took is written (or its failure logged).</summary>
    public void WaitForWrites()
    {
        lock (_valuesLock)
            while (_writerBusy) Monitor.Wait(_valuesLock);
    }

    private void WritePending()
    {
        while (true)
        {
            string? text;
            lock (_valuesLock)
            {
                text = _pendingText;
                _pendingText = null;
                if (text == null)
                {
                    _writerBusy = false;
                    Monitor.PulseAll(_valuesLock);
                    return;
                }
            }
            Write(text);
        }
    }

    private void Write(string text)
    {
        try { AtomicFile.WriteAllText(_path!, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_valuesLock) _dirty = true;
            _log.Error($"Preferences could not be saved to {_path}: {e.Message}");
        }
    }

    private bool TryGet(string key, Kind kind, out Value value)
    {
        lock (_valuesLock) return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_valuesLock)
        {
            _values[key] = value;
            _dirty = true;
        }
    }

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    private string Serialize()
    {
        var root = new JsonObject();
        foreach (var (key, v) in _values)
        {
            root[key] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = v.Int },
                // JSON numbers have no NaN or infinity: those are written by name, as text.
                Kind.Float => new JsonObject { ["float"] = double.IsFinite(v.Float) ? JsonValue.Create(v.Float) : JsonValue.Create(v.Float.ToString(CultureInfo.InvariantCulture)) },
                _ => new JsonObject { ["string"] = v.Text },
            };
        }
        return root.ToJsonString(Indented);
    }

    private void Load()
    {
        string path = _path!;
        string text;
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder");
            if (!File.Exists(path)) return;
            text = _readFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            IsMemoryOnly = true;
            _log.Error($"Preferences file {path} cannot be read ({e.Message}): this session keeps preferences in memory only and leaves the file as it is; make it a readable file to keep preferences across runs");
            return;
        }
        if (PreferencesFile.TryParse(text, out var entries, out var problem))
        {
            foreach (var (key, entry) in entries) _values[key] = entry;
            return;
        }
        string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not be moved)"; }
        _log.Error($"Preferences file {path} is damaged ({problem}); set aside as {aside}, starting empty");
    }

    /// <summary>
    /// The file's form: <c>{"key": {"int": 3}, "key2": {"float": 0.5}, "key3": {"string": "x"}}</c>; a float may
    /// also be "NaN", "Infinity" or "-Infinity". A file is taken whole or not at all.
    /// </summary>
    private static class PreferencesFile
    {
        public static bool TryParse(string text, out Dictionary<string, Value> entries, out string problem)
        {
            entries = new Dictionary<string, Value>();
            problem = "";
            try
            {
                using var document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true });
                if (document.RootElement.ValueKind != JsonValueKind.Object) return Fail("the top level is not an object", out problem);
                foreach (var property in document.RootElement.EnumerateObject())
                {
                    if (entries.ContainsKey(property.Name)) return Fail($"entry '{property.Name}' appears twice", out problem);
                    if (ReadEntry(property.Value) is not { } value) return Fail($"entry '{property.Name}' is malformed", out problem);
                    entries[property.Name] = value;
                }
                return true;
            }
            catch (JsonException e)
            {
                return Fail(e.Message, out problem);
            }
        }

        private static bool Fail(string why, out string problem)
        {
            problem = why;
            return false;
        }

        private static Value? ReadEntry(JsonElement box)
        {
            if (box.ValueKind != JsonValueKind.Object) return null;
            JsonProperty? only = null;
            foreach (var property in box.EnumerateObject())
            {
                if (only != null) return null;
                only = property;
            }
            if (only is not { } typed) return null;
            var raw = typed.Value;
            switch (typed.Name)
            {
                case "int" when raw.ValueKind == JsonValueKind.Number && raw.TryGetInt32(out int i):
                    return new Value(Kind.Int, i, 0, null);
                case "float" when raw.ValueKind == JsonValueKind.Number && raw.TryGetDouble(out double d):
                    return new Value(Kind.Float, 0, d, null);
                case "float" when raw.ValueKind == JsonValueKind.String && NamedFloat(raw.GetString()) is { } named:
                    return new Value(Kind.Float, 0, named, null);
                case "string" when raw.ValueKind == JsonValueKind.String:
                    return new Value(Kind.String, 0, 0, raw.GetString());
                case "string" when raw.ValueKind == JsonValueKind.Null:
                    return new Value(Kind.String, 0, 0, "");
                default:
                    return null;
            }
        }

        private static double? NamedFloat(string? text) => text switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => null,
        };
    }
}

/// <summary>Writes a file through a temporary file and a rename, so readers see the old or the new content, never a torn one.</summary>
public static class AtomicFile
{
    /// <summary>Stopwatch ticks spent in writes, the wait for the disk included (a diagnostic).</summary>
    internal static long WriteTicks;

    public static void WriteAllText(string path, string content) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(content));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try { Write(path, content); }
        finally { Interlocked.Add(ref WriteTicks, System.Diagnostics.Stopwatch.GetTimestamp() - started); }
    }

    private static void Write(string path, ReadOnlySpan<byte> content)
    {
        string temp = PrepareTemp(path);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the rethrown failure says what went wrong */ }
            throw;
        }
    }

    /// <summary>A temporary beside the file, of this write alone, so two writers never share one.</summary>
    private static string PrepareTemp(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        return $"{path}.{Guid.NewGuid():N}.tmp";
    }
}
