using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using BenchmarkDotNet.Attributes;
using Borvex;
using Engine;
using Engine.Content;

namespace Bench;

/// <summary>
/// The app's start headless, from nothing to "HomeScene" requested: the hooks (the default pack of 150 levels,
/// each a 64 KB bundle, listed in the NORMAL pack, unpacked into an empty cache), "InitScene" from content, the
/// root controller's sequence and consent. <see cref="Measure"/> times it from the start of fresh processes (the cold start);
/// the benchmark times it in a warm process, with its allocations.
/// </summary>
[MemoryDiagnoser]
public class ColdStart
{
    public const int Levels = 150;

    private string _app = null!;
    private string _data = null!;
    private int _run;

    [GlobalSetup]
    public void Setup() => (_app, _data) = PrepareAppFolder();

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_app, true);
        Directory.Delete(_data, true);
    }

    [Benchmark]
    public bool StartToHomeRequested() => StartOnce(_app, Path.Combine(_data, "run" + _run++));

    /// <summary>One start over a fresh data folder, then frames until the default pack is unpacked; true when the home scene was requested.</summary>
    public static bool StartOnce(string appFolder, string dataFolder, Action? onRequested = null)
    {
        GameEngine.PrepareStart(typeof(GameStatics).Assembly);
        GameStatics.ResetAll();
        ServicePlatform.Settings = new ServiceSettings { Reachability = "offline", RemoteConfigSource = "none" };
        using var engine = new GameEngine(new EngineOptions { PersistentDataPath = dataFolder, AppDataPath = appFolder, LogToFile = false });
        var registry = new ContentRegistry();
        registry.Scan(typeof(GameStatics).Assembly);
        engine.Content.Registry = registry;
        engine.Boot(SceneName.INIT_SCENE, typeof(GameStatics).Assembly);
        bool requested = GameController.Instance is { IsStarted: true };
        onRequested?.Invoke();
        for (int frame = 0; frame < 600 && StaticResource.StaticController.Instance is { IsInited: false }; frame++) engine.Frame(1f / 60f);
        engine.Quit();
        return requested;
    }

    public const int ColdRuns = 7;

    /// <summary>
    /// The cold start: <see cref="ColdRuns"/> fresh processes, each from its own start to the home scene requested over
    /// an app folder prepared once, with a fresh data folder each; each run's figure, the median and the machine's load.
    /// </summary>
    public static void Measure()
    {
        var (app, data) = PrepareAppFolder();
        var figures = new List<double>();
        try
        {
            for (int run = 0; run < ColdRuns; run++)
            {
                var child = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var argument in new[] { typeof(ColdStart).Assembly.Location, "coldstart-run", app, Path.Combine(data, "run" + run) })
                    child.ArgumentList.Add(argument);
                using var process = System.Diagnostics.Process.Start(child)!;
                string output = process.StandardOutput.ReadToEnd();
                string errors = process.StandardError.ReadToEnd();
                process.WaitForExit();
                string line = output.Split('\n').FirstOrDefault(l => l.StartsWith("Cold start", StringComparison.Ordinal)) ?? "";
                Console.WriteLine($"  run {run + 1} (load {LoadAverage()}): {(line.Length > 0 ? line : "failed: " + output + errors)}");
                var match = System.Text.RegularExpressions.Regex.Match(line, @"requested: (\d+) ms");
                if (match.Success) figures.Add(double.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            Directory.Delete(Path.GetDirectoryName(app)!, true);
        }
        figures.Sort();
        if (figures.Count > 0)
            Console.WriteLine($"Cold start to \"HomeScene\" requested, median of {figures.Count} fresh processes: {figures[figures.Count / 2]:0} ms " +
                              $"(fastest {figures[0]:0}, slowest {figures[^1]:0})");
    }

    /// <summary>One cold run in this fresh process: its start to the home scene requested, in milliseconds.</summary>
    public static void MeasureOneRun(string app, string data)
    {
        var requestedAt = DateTime.UtcNow;
        long jitted = 0;
        double jitMs = 0;
        bool requested = StartOnce(app, data, () =>
        {
            requestedAt = DateTime.UtcNow;
            jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: false);
            jitMs = System.Runtime.JitInfo.GetCompilationTime(currentThread: false).TotalMilliseconds;
        });
        var unpacked = DateTime.UtcNow;
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.WriteLine($"Cold start to \"HomeScene\" requested: {(requestedAt - started).TotalMilliseconds:0} ms from process start; the default pack " +
                          $"unpacked {(unpacked - requestedAt).TotalMilliseconds:0} ms later{(requested ? "" : " — the home was NOT requested")}; " +
                          $"{jitted} methods compiled at run time by then, {jitMs:0} ms of compiling");
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    /// <summary>An app folder with the built content and a default pack of <see cref="Levels"/> levels in the NORMAL pack.</summary>
    private static (string App, string Data) PrepareAppFolder()
    {
        string root = Path.Combine(Path.GetTempPath(), "borvex-bench-start-" + Guid.NewGuid().ToString("N"));
        string app = Path.Combine(root, "app");
        string data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        string builtContent = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var file in Directory.EnumerateFiles(builtContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(app, "content", Path.GetRelativePath(builtContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var files = new List<(string Id, byte[] Bytes)>();
        var random = new Random(7);
        var records = new StringBuilder("{\"levels\":[");
        for (int i = 1; i <= Levels; i++)
        {
            var bundle = new byte[DefaultPackBenchmarks.BundleBytes];
            random.NextBytes(bundle.AsSpan(0, bundle.Length / 2));
            files.Add(($"level_{i}", bundle));
            files.Add(($"preview_{i}", new byte[2048]));
            records.Append(i > 1 ? "," : "").Append($"{{\"ShowId\":{i},\"Id\":\"{i}\",\"previewSpriteKey\":\"preview_{i}\",\"levelKey\":\"level_{i}\"}}");
        }
        files.Add(("level_pack_normal", Encoding.UTF8.GetBytes(records.Append("]}").ToString())));
        foreach (var id in new[] { "level_pack_mid_autumn", "level_pack_brain_challenge", "level_pack_halloween" })
            files.Add((id, Encoding.UTF8.GetBytes("{\"levels\":[]}")));
        File.WriteAllText(Path.Combine(app, "default_asset_ids"), System.Text.Json.JsonSerializer.Serialize(files.Select(f => f.Id)));
        using (var file = File.Create(Path.Combine(app, "default_asset_pack.tgz")))
        using (var gzip = new GZipStream(file, CompressionLevel.Optimal))
        using (var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: true))
            foreach (var (id, bytes) in files)
                tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, id) { DataStream = new MemoryStream(bytes) });
        return (app, data);
    }
}
