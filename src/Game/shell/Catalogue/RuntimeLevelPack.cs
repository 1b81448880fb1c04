namespace Borvex;

/// <summary>The levels of one mode, in catalogue order: the pack file's <c>levels</c> (null in a file that lists none).</summary>
[Serializable]
public class RuntimeLevelPack
{
    public RuntimeLevelInfo[]? levels;

    /// <summary>A pack of no levels, as the catalogue holds before its first load.</summary>
    public static RuntimeLevelPack Empty() => new() { levels = [] };

    /// <summary>Why the records cannot make a catalogue (a missing record, a show number below 1 or given twice, an
    /// id given twice), or null when they can. Lookups go by show number and id, so each must name one level.</summary>
    public string? Problem()
    {
        if (levels == null) return "it holds no \"levels\" list";
        var shows = new HashSet<int>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < levels.Length; i++)
        {
            var record = levels[i];
            if (record == null) return $"levels[{i}] is not a level record";
            if (record.ShowId < 1) return $"levels[{i}] has show number {record.ShowId}; show numbers start at 1";
            if (!shows.Add(record.ShowId)) return $"levels[{i}] repeats show number {record.ShowId}";
            if (!ids.Add(record.Id ?? "")) return $"levels[{i}] repeats the id '{record.Id}'";
        }
        return null;
    }
}
