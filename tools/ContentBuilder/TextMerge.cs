using System.Text;
using Quillon.Localize.Scripts.Internal;

namespace ContentBuilder;

/// <summary>
/// Merges the text rows kept beside each level ("Texts/&lt;level key&gt;/Localization.csv" and
/// "Localization-&lt;language&gt;.csv", same columns as the shared tables) into the staged text resources "Localization" and
/// "Localization-&lt;language&gt;". A key defined twice (in one table or across them) is an error, and so is a text in
/// another language for a key English lacks: English is complete.
/// </summary>
public static class TextMerge
{
    public const string Folder = "Texts";
    public const string FirstTable = "Localization";

    public static void Run(string sourceDir, string stagingDir, List<string> errors)
    {
        var levels = Path.Combine(sourceDir, Folder);
        var tables = Directory.EnumerateFiles(stagingDir, FirstTable + "*.csv").ToDictionary(f => Path.GetFileName(f), f => f, StringComparer.Ordinal);
        var keysByTable = tables.ToDictionary(t => t.Key, t => Keys(t.Value, File.ReadAllText(t.Value), errors), StringComparer.Ordinal);
        if (Directory.Exists(levels))
            foreach (var folder in Directory.EnumerateDirectories(levels).Order(StringComparer.Ordinal))
                foreach (var rows in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
                {
                    var name = Path.GetFileName(rows);
                    if (!name.StartsWith(FirstTable, StringComparison.Ordinal) || !name.EndsWith(".csv", StringComparison.Ordinal))
                    {
                        errors.Add($"{rows}: a level's text folder holds only {FirstTable}.csv and {FirstTable}-<language>.csv tables");
                        continue;
                    }
                    if (!tables.TryGetValue(name, out var target))
                    {
                        errors.Add($"{rows}: there is no shared table {name} to merge it into");
                        continue;
                    }
                    var text = File.ReadAllText(rows).TrimStart('\uFEFF');
                    var header = FirstLine(text);
                    if (header != FirstLine(File.ReadAllText(target).TrimStart('\uFEFF')))
                    {
                        errors.Add($"{rows}: its header \"{header}\" differs from the shared table's");
                        continue;
                    }
                    var added = Keys(rows, text, errors);
                    var known = keysByTable[name];
                    foreach (var key in added.Where(known.Contains)) errors.Add($"{rows}: the text key '{key}' is defined twice (also before this file in {name})");
                    known.UnionWith(added);
                    var body = text[header.Length..].TrimStart('\r', '\n');
                    if (body.Length == 0) continue;
                    var existing = File.ReadAllText(target);
                    File.WriteAllText(target, existing + (existing.EndsWith('\n') ? "" : "\n") + body + (body.EndsWith('\n') ? "" : "\n"), new UTF8Encoding(false));
                }
        if (!keysByTable.TryGetValue(FirstTable + ".csv", out var english)) return;
        foreach (var (name, keys) in keysByTable.Where(t => t.Key != FirstTable + ".csv").OrderBy(t => t.Key, StringComparer.Ordinal))
        {
            var missing = keys.Where(k => !english.Contains(k)).Order(StringComparer.Ordinal).ToList();
            if (missing.Count > 0) errors.Add($"{tables[name]}: texts for keys English lacks: {string.Join(", ", missing)} (English is complete: give each an English text)");
        }
    }

    /// <summary>The keys of a table's rows; a key twice in the same table is reported.</summary>
    /// <summary>The keys of the merged English table in <paramref name="stagingDir"/> (none when it has no table).</summary>
    public static HashSet<string> EnglishKeys(string stagingDir)
    {
        var table = Path.Combine(stagingDir, FirstTable + ".csv");
        return File.Exists(table) ? Keys(table, File.ReadAllText(table), []) : new HashSet<string>(StringComparer.Ordinal);
    }

    private static HashSet<string> Keys(string file, string text, List<string> errors)
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in CSVOnlineReader.ReadNew(text.TrimStart('\uFEFF')))
            if (row.TryGetValue("Key", out var key) && key.Length > 0 && !keys.Add(key))
                errors.Add($"{file}: the text key '{key}' is defined twice");
        return keys;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
