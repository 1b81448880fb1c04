using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using BenchmarkDotNet.Attributes;
using StaticResource;

namespace Bench;

/// <summary>
/// Unpacking the default content pack at start: 150 level bundles of 64 KB each (half random bytes, half
/// repeated, so gzip has some but not all of its way) into an empty cache folder.
/// </summary>
public class DefaultPackBenchmarks
{
    public const int Bundles = 150;
    public const int BundleBytes = 64 * 1024;
    private string _folder = null!;
    private string _pack = null!;
    private int _run;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "borvex-bench-pack-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _pack = Path.Combine(_folder, "default_asset_pack.tgz");
        WritePack(_pack);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public int UnpackDefaultPack() => ZipUtilities.ExtractTgz(_pack, Path.Combine(_folder, "cache" + _run++));

    internal static void WritePack(string path)
    {
        var random = new Random(7);
        using var file = File.Create(path);
        using var gzip = new GZipStream(file, CompressionLevel.Optimal);
        using var tar = new TarWriter(gzip, TarEntryFormat.Pax, leaveOpen: true);
        var bytes = new byte[BundleBytes];
        for (int i = 0; i < Bundles; i++)
        {
            random.NextBytes(bytes.AsSpan(0, BundleBytes / 2));
            bytes.AsSpan(BundleBytes / 2).Fill((byte)i);
            tar.WriteEntry(new PaxTarEntry(TarEntryType.RegularFile, $"level_{i:000}") { DataStream = new MemoryStream(bytes) });
        }
    }

    /// <summary>A quick figure without the harness: `dotnet run -c Release --project bench/Bench -- pack`.</summary>
    public static void Quick()
    {
        var b = new DefaultPackBenchmarks();
        b.Setup();
        try
        {
            b.UnpackDefaultPack();
            var times = new List<double>();
            for (int i = 0; i < 10; i++)
            {
                var clock = Stopwatch.StartNew();
                b.UnpackDefaultPack();
                times.Add(clock.Elapsed.TotalMilliseconds);
            }
            times.Sort();
            Console.WriteLine($"Unpacking {Bundles} bundles of {BundleBytes / 1024} KB: median {times[times.Count / 2]:0.0} ms, worst {times[^1]:0.0} ms");
        }
        finally { b.Cleanup(); }
    }
}
