using System.Diagnostics;

namespace Engine;

/// <summary>
/// When the steps of the process's start happened (the program's entry, the engine, the first scene, the window, the
/// graphics device, the first frame), so a slow start says where its time went. Only the first mark of each name
/// counts: a process that starts several engines (tests) keeps its first start. Marking costs a timestamp; the
/// process's own start is read only when the timeline is described.
/// </summary>
public static class StartupTimeline
{
    private static readonly Lock Gate = new();
    // Marks are a class, not a tuple: a list of a struct of ours would be compiled at run time, at the start it measures.
    private sealed record Moment(string Name, long Timestamp);

    private static readonly List<Moment> Marks = new();

    public static void Mark(string name)
    {
        long now = Stopwatch.GetTimestamp();
        lock (Gate)
        {
            foreach (var mark in Marks)
                if (mark.Name == name) return;
            Marks.Add(new Moment(name, now));
        }
    }

    /// <summary>Milliseconds from the process's start to the mark of that name, or null when there is none.</summary>
    public static double? MillisecondsTo(string name)
    {
        lock (Gate)
            foreach (var mark in Marks)
                if (mark.Name == name) return SinceProcessStart(mark.Timestamp);
        return null;
    }

    /// <summary>"Main 61, engine 98, ..." in milliseconds from the process's start, in the order marked.</summary>
    public static string Describe()
    {
        lock (Gate) return string.Join(", ", Marks.Select(m => $"{m.Name} {SinceProcessStart(m.Timestamp):0}"));
    }

    /// <summary>Milliseconds from the process's start to now.</summary>
    public static double Now() => SinceProcessStart(Stopwatch.GetTimestamp());

    private static double? _processStartTimestamp;

    private static double SinceProcessStart(long timestamp)
    {
        if (_processStartTimestamp == null)
        {
            long now = Stopwatch.GetTimestamp();
            var started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
            _processStartTimestamp = now - (DateTime.UtcNow - started).TotalSeconds * Stopwatch.Frequency;
        }
        return (timestamp - _processStartTimestamp.Value) * 1000.0 / Stopwatch.Frequency;
    }
}
