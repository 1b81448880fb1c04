/*
 * Reads the level records out of the static pack files so that other checks can tie a level key to
 * its place in the catalogue. It is a lazy iterator: files are opened, in ordinal name order, as
 * the caller enumerates, and a missing folder gives an empty sequence.
 */
using System.Text.Json;
using Engine.Content;

namespace ContentBuilder;

/// <summary>The level records of the pack files in "Static/" (a file that is not a pack is skipped: the catalogue check reports it).</summary>
public static class CatalogueRecords
{
    public readonly record struct Record(string File, int Index, string Id, string LevelKey);

    public static IEnumerable<Record> Of(string contentDir)
    {
        var folder = Path.Combine(contentDir, ContentLayout.StaticFolder);
        if (!Directory.Exists(folder)) yield break;
        foreach (var file in Directory.EnumerateFiles(folder).Order(StringComparer.Ordinal))
        {
            JsonDocument document;
            try { document = JsonDocument.Parse(File.ReadAllText(file)); }
            catch (JsonException) { continue; }
            // The document stays open across the yields below; GetString makes strings of their
            // own, so a record outlives it.
            using (document)
            {
                if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array) continue;
                int index = 0;
                foreach (var record in levels.EnumerateArray())
                {
                    if (record.ValueKind == JsonValueKind.Object && record.TryGetProperty("Id", out var id) && id.ValueKind == JsonValueKind.String
                        && record.TryGetProperty("levelKey", out var key) && key.ValueKind == JsonValueKind.String)
                        yield return new Record(file, index, id.GetString()!, key.GetString()!);
                    // Skipped records count too, so Index stays the position in "levels": if
                    // levels[0] lacks an Id, the next record still has index 1.
                    index++;
                }
            }
        }
    }
}
