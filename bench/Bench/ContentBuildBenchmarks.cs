/*
 * Copies the repository's content into two temporary source folders, adds a recipe room and a
 * template that uses it to one, and runs the content builder over each. The repository's own
 * folder is only read. The harness times the two builds through the benchmark methods, while
 * `Quick` calls the same setup, builds and cleanup by hand.
 */
using System.Diagnostics;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using ContentBuilder;
using Engine.Content;

namespace Bench;

/// <summary>
/// The whole content build (stage, bake SVG art and characters, validate, pack) of the shipped content, and of the
/// shipped content with one 1080 × 1920 recipe-drawn room placed in a template: recipes are checked, not painted,
/// so the room should cost little more than reading its file.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 1, iterationCount: 5)]
public class ContentBuildBenchmarks
{
    private string _root = null!;
    private string _shipped = null!;
    private string _withRoom = null!;

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "borvex-bench-build-" + Guid.NewGuid().ToString("N"));
        var content = FindUp("content");
        _shipped = Copy(content, Path.Combine(_root, "shipped"));
        _withRoom = Copy(content, Path.Combine(_root, "with-room"));
        // The file name has to match the `bench_room` art named in Room.json below. The Art folder
        // comes from the copied content; Bench is created here.
        File.WriteAllText(Path.Combine(_withRoom, "Art", "bench_room.json"), JsonSerializer.Serialize(RecipeBenchmarks.RoomRecipe(), StandardAssetKinds.RecipeJsonOptions));
        Directory.CreateDirectory(Path.Combine(_withRoom, "Bench"));
        File.WriteAllText(Path.Combine(_withRoom, "Bench", "Room.json"),
            """{ "name": "Room", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": { "art": "bench_room" } } } ] }""");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_root, recursive: true);

    [Benchmark]
    public int BuildShippedContent() => Build(_shipped);

    [Benchmark]
    public int BuildWithRecipeRoom() => Build(_withRoom);

    /// <summary>
    /// Each source gets its own output folder, such as "out-shipped" for "shipped", which its
    /// repeated builds share. Any build error throws, so a failed build is never reported as a
    /// time.
    /// </summary>
    private int Build(string source)
    {
        var result = Builder.Run(source, Path.Combine(_root, "out-" + Path.GetFileName(source)));
        if (result.Errors.Count > 0) throw new InvalidOperationException(string.Join("\n", result.Errors));
        return result.Resources.Count;
    }

    /// <summary>A few timed builds of each, without the benchmark harness: "-- contentbuild".</summary>
    public static void Quick()
    {
        var b = new ContentBuildBenchmarks();
        b.Setup();
        try
        {
            foreach (var (name, run) in new (string, Func<int>)[] { ("shipped content", b.BuildShippedContent), ("with a recipe room", b.BuildWithRecipeRoom) })
            {
                // One untimed build first, so that first-call compilation stays out of the three
                // timed ones.
                run();
                // `ToList` runs the builds once, here; a lazy sequence would build again for the
                // minimum and again for the printed list.
                var times = Enumerable.Range(0, 3).Select(_ =>
                {
                    var clock = Stopwatch.StartNew();
                    run();
                    return clock.Elapsed.TotalMilliseconds;
                }).ToList();
                Console.WriteLine($"Content build, {name}: {times.Min():0} ms (best of 3; {string.Join(", ", times.Select(t => t.ToString("0")))})");
            }
        }
        finally { b.Cleanup(); }
    }

    /// <summary>
    /// Recreates the tree file by file, so empty folders are left out. A file already in the target
    /// makes the copy throw, hence the fresh, uniquely named root.
    /// </summary>
    private static string Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    /// <summary>
    /// Wants the folder and the solution file side by side: a "content" folder in the build output,
    /// where the search starts, is passed over because no solution file lies next to it.
    /// </summary>
    private static string FindUp(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, relative)) && File.Exists(Path.Combine(dir.FullName, "Borvex.sln"))) return Path.Combine(dir.FullName, relative);
        throw new DirectoryNotFoundException(relative);
    }
}
