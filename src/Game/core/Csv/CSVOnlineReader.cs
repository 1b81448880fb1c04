using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Engine;

/// <summary>
/// A developer tool that reads comma-separated tables from text, a text resource or a sheet of an online
/// spreadsheet, and fills objects from a row by field name. A table is a list of rows; a row maps column
/// names to cell texts. Numbers are parsed with the invariant culture; the thread's culture is never changed.
/// </summary>
public static class CSVOnlineReader
{
    public static readonly char[] TRIM_CHARS = ['"', '\r'];
    public const string SPLIT_RE = ",";
    public const string LINE_SPLIT_RE = "\n|\r";

    /// <summary>The spreadsheet service's host (a setting).</summary>
    public static string SheetHost { get; set; } = "docs.google.com";

    /// <summary>How long a sheet download may take before it counts as failed.</summary>
    public static TimeSpan DownloadTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The HTTP handler of the download; tests put a fake one here.</summary>
    public static HttpMessageHandler? HttpHandler { get; set; }

    static CSVOnlineReader() => Borvex.GameStatics.RegisterReset(() =>
    {
        SheetHost = "docs.google.com";
        DownloadTimeout = TimeSpan.FromSeconds(30);
        HttpHandler = null;
    });

    private static Logger? Log => GameEngine.CurrentOrNull?.Log;

    public static Uri SheetAddress(string sheet, int gid)
    {
        string id = Uri.EscapeDataString(sheet ?? "");
        return new Uri(string.Format(CultureInfo.InvariantCulture, "https://{0}/spreadsheets/d/{1}/export?format=csv&id={2}&gid={3}",
            SheetHost, id, id, gid));
    }

    /// <summary>Downloads the sheet and parses it; a failed or timed-out download gives an empty table.</summary>
    public static List<Dictionary<string, string>> ReadGSheet(string sheet, int gid)
    {
        var address = SheetAddress(sheet, gid);
        Log?.Info("Load:\n" + address);
        string body = "";
        try
        {
            using var client = HttpHandler == null ? new HttpClient() : new HttpClient(HttpHandler, disposeHandler: false);
            client.Timeout = DownloadTimeout;
            // Run off the calling thread so a frame's synchronization context cannot deadlock the wait.
            body = Task.Run(() => client.GetStringAsync(address)).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
        {
            Log?.Warning($"Sheet download failed: {e.Message}");
        }
        return ReadNew(body);
    }

    /// <summary>The quote-aware parser: commas and line feeds inside double quotes belong to the cell; "" is one quote.</summary>
    public static List<Dictionary<string, string>> ReadNew(string? data)
    {
        var table = new List<Dictionary<string, string>>();
        var text = (data ?? "") + "\n";
        var cell = new StringBuilder();
        var names = new List<string>();
        var row = new Dictionary<string, string>();
        bool inQuotes = false;
        int column = 0, line = 0;
        for (int k = 0; k < text.Length; k++)
        {
            char c = text[k];
            if (c is '\n' or ',')
            {
                if (inQuotes)
                {
                    cell.Append(c);
                    continue;
                }
                string value = cell.ToString().Trim(TRIM_CHARS);
                if (line == 0) names.Add(value);
                else if (column < names.Count) row.TryAdd(names[column], value);
                cell.Clear();
                inQuotes = false;
                if (c == '\n')
                {
                    if (line > 0) table.Add(row);
                    row = new Dictionary<string, string>();
                    column = 0;
                    line++;
                }
                else column++;
            }
            else if (c == '"')
            {
                if (text[k + 1] != '"') inQuotes = !inQuotes;
                else cell.Append(c);
            }
            else cell.Append(c);
        }
        return table;
    }

    /// <summary>The simple parser: lines split at line feeds or carriage returns, cells at every comma, no quoting.</summary>
    public static List<Dictionary<string, string>> Read(string? data)
    {
        var table = new List<Dictionary<string, string>>();
        if (data == null)
        {
            Log?.Error("[ReadData] Read data null");
            return table;
        }
        var lines = Regex.Split(data, LINE_SPLIT_RE);
        if (lines.Length <= 1) return table;
        var header = Regex.Split(lines[0], SPLIT_RE);
        for (int i = 1; i < lines.Length; i++)
        {
            var cells = Regex.Split(lines[i], SPLIT_RE);
            if (cells.Length == 0 || cells[0] == "") continue;
            var row = new Dictionary<string, string>();
            for (int j = 0; j < header.Length && j < cells.Length; j++) row[header[j].Trim(TRIM_CHARS)] = cells[j];
            table.Add(row);
        }
        return table;
    }

    /// <summary>The simple parser over a text resource's text; a missing resource is logged and gives an empty table.</summary>
    public static List<Dictionary<string, string>> Read(TextAsset? data) => Read(data?.Text);

    /// <summary>
    /// Sets each public instance field whose name is a column of the row, parsing the text with the field
    /// type's own parse operation. A cell that does not parse is logged and leaves its field as it was.
    /// Static fields are never written.
    /// </summary>
    public static object Populate(object obj, Dictionary<string, string> row)
    {
        var type = obj.GetType();
        Log?.Info(type.Name);
        foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!row.TryGetValue(field.Name, out var text)) continue;
            try { SetFieldValue(obj, field.Name, ParseAs(field.FieldType, text)); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
                Log?.Warning($"{type.Name}.{field.Name}: cannot take '{text}' ({cause.Message})");
            }
        }
        if (row.TryGetValue("extend_data", out var extra) && !string.IsNullOrEmpty(extra)) Log?.Info(extra);
        return obj;
    }

    public static T Create<T>(Dictionary<string, string> row) where T : new() => (T)Populate(new T(), row);

    public static void SetOrAdd<K, V>(Dictionary<K, V> dictionary, K key, V value) where K : notnull => dictionary[key] = value;

    public static void SetFieldValue(object obj, string fieldName, object? value) =>
        obj.GetType().GetField(fieldName, BindingFlags.Instance | BindingFlags.Public)?.SetValue(obj, value);

    public static object? GetFieldValue(object obj, string fieldName) =>
        obj.GetType().GetField(fieldName, BindingFlags.Instance | BindingFlags.Public)?.GetValue(obj);

    public static void SetPropertyValue(object obj, string propName, object? value)
    {
        var property = obj.GetType().GetProperty(propName, BindingFlags.Instance | BindingFlags.Public);
        if (property is { CanWrite: true }) property.SetValue(obj, value);
    }

    public static object? GetPropertyValue(object obj, string propName) =>
        obj.GetType().GetProperty(propName, BindingFlags.Instance | BindingFlags.Public)?.GetValue(obj);

    /// <summary>Does nothing (kept for callers).</summary>
    public static void ApplyRowToObject(object obj, Dictionary<string, string> row) { }

    /// <summary>The type's Parse(text, invariant culture) or Parse(text); the text itself for types without one.</summary>
    private static object? ParseAs(Type type, string text)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Static;
        var withCulture = type.GetMethod("Parse", flags, [typeof(string), typeof(IFormatProvider)]);
        if (withCulture != null) return withCulture.Invoke(null, [text, CultureInfo.InvariantCulture]);
        var plain = type.GetMethod("Parse", flags, [typeof(string)]);
        return plain != null ? plain.Invoke(null, [text]) : text;
    }
}
