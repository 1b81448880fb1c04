/*
 * Renders the repository's own tone descriptions in memory and measures them, so a new description
 * is covered without editing a test. Ids supplies one id per file; the theory parses that file,
 * makes the clip and hands it to ClipAnalysis. Limits shared by all sounds come first, then those
 * for loops or for one-shot sounds.
 */
using ContentBuilder;

namespace App.Tests;

/// <summary>Every sound the game ships, as the content build renders it, measured for what an ear would catch.</summary>
public sealed class ShippedSoundTests
{
    private static readonly string Tones = Path.Combine(RepoRoot(), "content", ToneStep.Folder);

    public static TheoryData<string> Ids()
    {
        var ids = new TheoryData<string>();
        // Ordinal order keeps the cases in the same sequence whatever order the file system
        // returns.
        foreach (var file in Directory.EnumerateFiles(Tones, "*" + ToneStep.Extension).Order(StringComparer.Ordinal))
            ids.Add(Path.GetFileName(file)[..^ToneStep.Extension.Length]);
        return ids;
    }

    [Theory]
    [MemberData(nameof(Ids))]
    public void EverySound_StaysBelowFullScale_WithoutOffset_OrAClickAtItsEnds(string id)
    {
        var description = ToneStep.Describe(File.ReadAllText(Path.Combine(Tones, id + ToneStep.Extension)), out var problem);
        Assert.True(description != null, problem);
        var clip = ToneStep.Make(id, description, out problem);
        Assert.True(clip != null, problem);
        var a = ClipAnalysis.Of(clip);

        Assert.True(a.Peak < 1f && a.Peak <= description.Volume + 0.001f, $"peak {a.Peak}");
        Assert.True(a.RmsDb > -30f, $"{a.RmsDb:0.0} dB is barely there");
        Assert.True(Math.Abs(a.Dc) < 0.002f, $"offset {a.Dc}");
        if (description.Kind == ToneKind.Music)
        {
            // The step across the loop point may be twice its neighbours' plus 0.002, so beside
            // steps of 0.01 the limit is 0.022.
            Assert.True(a.SeamJump <= a.SeamNeighbourhood * 2f + 0.002f, $"loop seam {a.SeamJump} beside steps of {a.SeamNeighbourhood}");
            Assert.True(description.Voices!.Count >= 2, "music has at least a tune and a bass");
            Assert.True(a.BassShare > 0.1f, $"bass (below {ClipAnalysis.BassHigh} Hz) holds {a.BassShare:P0}");
            Assert.True(a.MelodyShare > 0.1f, $"the melody band holds {a.MelodyShare:P0}");
        }
        else
        {
            Assert.True(a.StartLevel < 0.1f && a.EndLevel < 0.002f, $"ends at {a.StartLevel} and {a.EndLevel}");
            Assert.True(a.Seconds <= (description.Kind == ToneKind.Effect ? ToneDescription.LongestEffect : ToneDescription.LongestStinger));
        }
    }

    private static string RepoRoot()
    {
        // Climbs from the output folder to the one holding the solution; above the drive's root
        // dir becomes null and the throw follows.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Borvex.sln"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("the tests run outside the repository");
    }
}
