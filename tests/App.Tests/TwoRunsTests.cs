/*
 * Launches the built program twice as a child process over one temporary data folder and checks
 * what it prints and leaves on disk. The test seeds the folder with a settings file, calls Run for
 * each launch, and compares the key file after the first with the same file after the second. Run
 * blocks until the child has quit and returns its output, so the launches do not overlap. Dispose,
 * which xUnit calls after the test, removes the folder.
 */
using System.Diagnostics;

namespace App.Tests;

/// <summary>The built program, run twice headless over one fresh data folder, as the README runs it.</summary>
public class TwoRunsTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "borvex-two-runs-" + Guid.NewGuid().ToString("N"));

    private static string AppDll
    {
        get
        {
            // A base directory ending in bin/Debug/net10.0/ gives "Debug". The trailing separator
            // must go first, or GetDirectoryName would strip just that and the name would come out
            // as net10.0.
            var config = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar))!);
            return Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/App/bin", config, "net10.0/Borvex.dll"));
        }
    }

    public void Dispose()
    {
        try { Directory.Delete(_data, true); }
        catch (IOException) { }
    }

    private string Run()
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { AppDll, "--headless", "--seconds", "3", "--data-dir", _data }, RedirectStandardOutput = true, RedirectStandardError = true };
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs; if one filled up, the child would block on
        // writing and the wait below would time out.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), "the program did not quit on its own");
        string output = stdout.Result + stderr.Result;
        Assert.True(process.ExitCode == 0, output);
        return output;
    }

    [Fact]
    public void TheSecondRun_StartsInInitScene_OverTheFirstRunsFiles_AndBothLoadTheHome()
    {
        Assert.True(File.Exists(AppDll), $"the program is not built at {AppDll}");
        string keyFile = _data + "/EncryptData.txt";
        // On a machine with a network the first run would wait at the consent dialog for the player.
        Directory.CreateDirectory(_data);
        File.WriteAllText(Path.Combine(_data, "service_settings.json"), """{ "consentStatus": "not_required" }""");

        string first = Run();
        Assert.True(File.Exists(keyFile), "the first run writes the key file");
        string key = File.ReadAllText(keyFile);
        string prefs = File.ReadAllText(Path.Combine(_data, "prefs.json"));
        Assert.Contains("\"Language\"", prefs);

        string second = Run();

        foreach (var output in new[] { first, second })
        {
            Assert.Contains("Scene loaded: InitScene", output);
            Assert.Contains("Loading scene: HomeScene", output);
            Assert.DoesNotContain("Exception", output);
        }
        Assert.Equal(key, File.ReadAllText(keyFile));
        Assert.DoesNotContain("damaged", second);
        Assert.Empty(Directory.GetFiles(_data, "*.damaged*"));
        string log = File.ReadAllText(Path.Combine(_data, "log.txt"));
        // Split returns one piece more than there are matches, so two runs give 3 - 1 = 2. The
        // count also shows that the second run added to the log instead of replacing it.
        Assert.Equal(2, log.Split("Scene loaded: InitScene").Length - 1);
        Assert.Equal(2, log.Split("Loading scene: HomeScene").Length - 1);
    }
}
