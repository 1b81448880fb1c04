/*
 * Generates a level as JSON, packs it into a bundle in a temporary folder and boots an engine with
 * an empty scene, all once in the setup. One benchmark then clones the template loaded there, and
 * the other opens the same bundle file again. The engine, the bundle file and the template are
 * shared by the runs, so a benchmark must leave them usable.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;

namespace Bench;

/// <summary>
/// A 300-object level template in a bundle: each object with a component holding numbers, a vector, a
/// reference to its parent's component and a one-call event list. Measures cloning the loaded template
/// (what playing a level costs once its bundle is open) and reading the template from the opened bundle.
/// </summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private const int Objects = 300;
    private GameEngine _engine = null!;
    private string _folder = null!;
    private string _bundleFile = null!;
    private GameObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "borvex-bench-content-" + Guid.NewGuid().ToString("N"));
        var source = Path.Combine(_folder, "src");
        Directory.CreateDirectory(source);
        File.WriteAllText(Path.Combine(source, "manifest.json"), """{ "assets": ["BenchLevel"] }""");
        File.WriteAllText(Path.Combine(source, "BenchLevel.json"), LevelJson());
        _bundleFile = Path.Combine(_folder, "bench_level");
        BundlePacker.Pack(source, _bundleFile);

        _engine = new GameEngine(new EngineOptions { LogToFile = false, RandomSeed = 1 });
        // The scan covers this assembly because the level's JSON names its component type,
        // `BenchPart`, which is declared below.
        var registry = new ContentRegistry();
        registry.Scan(typeof(ContentBenchmarks).Assembly);
        _engine.Content.Registry = registry;
        _engine.Scenes.Register("Bench", (_, _) => { });
        _engine.Boot("Bench");
        _template = ContentBundle.LoadFromFile(_engine, _bundleFile)!.LoadAsset<GameObject>("BenchLevel")!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The clone is destroyed within the same operation, so clones don't pile up in the engine from
    /// run to run; the figure covers both steps.
    /// </summary>
    [Benchmark]
    public void InstantiateTemplate() => EngineObject.DestroyImmediate(EngineObject.Instantiate(_template));

    /// <summary>
    /// The figure covers opening the file, loading the template and unloading together, so it is
    /// not the cost of the template alone.
    /// </summary>
    [Benchmark]
    public void OpenBundleAndLoadTemplate()
    {
        var bundle = ContentBundle.LoadFromFile(_engine, _bundleFile)!;
        bundle.LoadAsset<GameObject>("BenchLevel");
        bundle.Unload(true);
    }

    /// <summary>A root with 15 groups of 19 items, each item with a child: 1 + 15 × 19 + ... = 300 objects.</summary>
    private static string LevelJson()
    {
        var sb = new StringBuilder("""{ "name": "BenchLevel", "components": [ { "type": "BenchPart" } ], "children": [""");
        // Counts the root too. Fourteen full groups of 1 + 19 bring it to 281; the fifteenth group
        // makes 282 and has room for only 18 items, which gives 300.
        int made = 1;
        for (int g = 0; made < Objects; g++)
        {
            sb.Append($$"""{ "name": "G{{g}}", "components": [ { "type": "BenchPart", "fields": { "Up": { "ref": "" } } } ], "children": [""");
            made++;
            for (int i = 0; i < 19 && made < Objects; i++, made++)
                sb.Append($$"""
                    { "name": "I{{i}}", "transform": { "position": [{{i}}, {{g}}, 0] },
                      "components": [ { "type": "BenchPart", "fields": { "Value": {{i}}, "Speed": 1.5, "Offset": [1, 2, 0], "Up": { "ref": "G{{g}}" },
                        "OnHit": [ { "target": "G{{g}}", "type": "BenchPart", "op": "Hit", "int": {{i}} } ] } } ] },
                    """);
            // Every group and item ends with a comma, the last ones too, so the text is not strict
            // JSON and its reader has to accept trailing commas.
            sb.Append("]},");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// The JSON from `LevelJson` names this type, its fields and `Hit` as strings, so renaming any
    /// of them means changing that text as well.
    /// </summary>
    public sealed class BenchPart : Behaviour
    {
        public int Value;
        public float Speed;
        public System.Numerics.Vector3 Offset;
        public BenchPart? Up;
        public SceneEvent OnHit = new();

        [Bindable] public void Hit(int amount) => Value += amount;
    }
}
