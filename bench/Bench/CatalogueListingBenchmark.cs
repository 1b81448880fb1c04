/*
 * Times the built program as a child `dotnet` process listing levels from a temporary data folder,
 * once for each catalogue size. The folder is written before the clock starts, because the child
 * finds its catalogue there through `--data-dir`, and is deleted even when a run throws. Each
 * figure includes the runtime's own start, so the difference between sizes tells the cost per
 * record, not a single figure.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Bench;

/// <summary>
/// "-- listlevels": the built program's --list-levels over saved catalogues of growing size (records naming the
/// shipped bundles in turn), timed from process start to exit, so the listing's growth per record shows.
/// </summary>
public static class CatalogueListingBenchmark
{
    private static readonly string[] Bundles = ["Level_3", "Level_4", "Level_29", "level_31", "Level_37", "Level_44"];

    public static void Quick()
    {
        string program = ProgramDll();
        foreach (int records in new[] { 6, 200, 2_000, 10_000 })
        {
            string data = Directory.CreateTempSubdirectory("borvex-bench-list-").FullName;
            try
            {
                SaveCatalogue(data, records);
                var clock = Stopwatch.StartNew();
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { program, "--list-levels", "--data-dir", data }) start.ArgumentList.Add(a);
                using var process = Process.Start(start)!;
                int lines = 0;
                process.OutputDataReceived += (_, e) => { if (e.Data?.StartsWith("NORMAL ", StringComparison.Ordinal) == true) lines++; };
                // Both redirected pipes are drained while the child runs: a full pipe that nobody
                // reads would block it, and the wait below would never end.
                process.BeginOutputReadLine();
                process.BeginErrorReadLine();
                // Without a timeout this also waits for the end of the asynchronous output, so the
                // line count is final when printed.
                process.WaitForExit();
                Console.WriteLine($"--list-levels over {records,6} records: {clock.Elapsed.TotalMilliseconds,7:0} ms ({lines} NORMAL lines, exit {process.ExitCode})");
            }
            finally { Directory.Delete(data, recursive: true); }
        }
    }

    /// <summary>A saved configuration whose NORMAL pack lists <paramref name="records"/> levels; the other modes stay shipped.</summary>
    private static void SaveCatalogue(string data, int records)
    {
        Directory.CreateDirectory(Path.Combine(data, "Static"));
        // Bundle names repeat every six records: record 6 takes index 5, "Level_44", and record 7
        // takes index 0, "Level_3", again.
        var levels = Enumerable.Range(1, records).Select(i => new { ShowId = i, Id = i.ToString(), previewSpriteKey = "", levelKey = Bundles[(i - 1) % Bundles.Length] });
        File.WriteAllText(Path.Combine(data, "Static", "bench_pack_normal"), JsonSerializer.Serialize(new { levels }));
        var config = JsonSerializer.Serialize(new
        {
            normalKey = "bench_pack_normal", midAutumnKey = "level_pack_mid_autumn",
            brainChallengeKey = "level_pack_brain_challenge", halloweenKey = "level_pack_halloween",
        });
        // The configuration goes in as a string inside this object, which is itself stored as a
        // string in prefs.json, so the inner JSON is escaped twice.
        var holder = JsonSerializer.Serialize(new { version = 1, config });
        File.WriteAllText(Path.Combine(data, "prefs.json"), JsonSerializer.Serialize(new Dictionary<string, object> { ["QVLocalConfig"] = new { @string = holder } }));
    }

    private static string ProgramDll()
    {
        // Climbs from the output folder to the one holding the solution file; the program must
        // already be built in Debug there.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Borvex.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "src", "App", "bin", "Debug", "net10.0", "Borvex.dll");
    }
}
