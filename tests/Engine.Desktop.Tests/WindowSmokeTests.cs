/*
 * Starts the built program as a separate process under xvfb-run and judges it by its exit code,
 * its output and the screenshot it writes. AppDll and Find locate the program and the tools, and a
 * test is skipped when one is missing or the virtual display can't start. The program is told to
 * quit by itself after a number of seconds, so a run that outlasts the wait counts as a failure.
 * Each test works in a temporary folder of its own and deletes it at the end.
 */
using System.Diagnostics;
using Engine.Rendering;

namespace Engine.Desktop.Tests;

/// <summary>The real program in a real window, under a virtual X server when one can be started.</summary>
public class WindowSmokeTests
{
    /// <summary>
    /// The test's own build configuration picks the program's. From a base directory ending in
    /// bin/Debug/net10.0/, trimming the separator and taking the parent gives "Debug"; without the
    /// trim the parent would be net10.0 itself. Five levels up from there is the folder that holds
    /// both tests and src.
    /// </summary>
    private static string AppDll
    {
        get
        {
            var config = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar))!);
            return Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../src/App/bin", config, "net10.0/Borvex.dll"));
        }
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when no directory holds the program, which
    /// the callers turn into a skip.
    /// </summary>
    private static string? Find(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, program)).FirstOrDefault(File.Exists);

    [SkippableFact]
    public void APressMoveAndRelease_InTheWindow_DragsTheCrateOntoTheZone()
    {
        var xvfb = Find("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (apt install xvfb); the window drag test needs a display");
        Skip.If(Find("xdotool") == null, "xdotool is not installed (apt install xdotool); the window drag test moves the pointer with it");
        Skip.If(!File.Exists(AppDll), $"the program is not built at {AppDll}");
        string folder = Path.Combine(Path.GetTempPath(), "borvex-drag", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The physics demo at 540 x 960 shows 50 pixels a world unit about the centre: the crate starts at (-3, 4),
        // that is pixel (120, 280), and the drop zone is at (-3, -3), pixel (120, 630). The pointer goes down on the
        // crate, moves in steps while held and is released over the zone.
        string script = $$"""
            dotnet "{{AppDll}}" --scene PhysicsDemo --seconds 10 --data-dir "{{Path.Combine(folder, "data")}}" &
            app=$!
            xdotool search --sync --onlyvisible --name . >/dev/null 2>&1
            sleep 3
            xdotool mousemove 120 280 sleep 0.3 mousedown 1 sleep 0.3
            for y in 330 400 470 540 600 630; do xdotool mousemove 120 $y sleep 0.1; done
            xdotool sleep 0.3 mouseup 1
            wait $app
            """;
        try
        {
            // The virtual screen has the size the pixel positions above were worked out for, and
            // -a lets xvfb-run choose a free display number.
            var start = new ProcessStartInfo(xvfb!)
            {
                ArgumentList = { "-a", "-s", "-screen 0 540x960x24", "sh", "-c", script },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // An inherited value could make SDL choose a driver other than X11, and then no window
            // would appear on the virtual display.
            start.Environment.Remove("SDL_VIDEODRIVER");
            using var process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEndAsync().Result + process.StandardError.ReadToEndAsync().Result;
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(90)), "the program did not quit on its own");
            // Comes before the exit code check, because a display that fails to start also ends in
            // an error and should skip the test, not fail it.
            Skip.If(output.Contains("xvfb-run: error") || output.Contains("Xvfb failed"), "the virtual X server could not start: " + output);
            Assert.True(process.ExitCode == 0, output);
            Assert.Contains("'Crate' dropped on 'DropZone' (1)", output);
        }
        finally
        {
            // An exception thrown from here would replace the test's own failure, so a folder that
            // can't be removed is left behind.
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public void TheGameOpensAWindow_RunsAndWritesAScreenshot()
    {
        var xvfb = Find("xvfb-run");
        Skip.If(xvfb == null, "xvfb-run is not installed (apt install xvfb); the window smoke test needs a display");
        Skip.If(!File.Exists(AppDll), $"the program is not built at {AppDll}");
        string folder = Path.Combine(Path.GetTempPath(), "borvex-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The screenshot and the data directory share this folder, so one delete clears both.
        string shot = Path.Combine(folder, "window.png");
        try
        {
            var start = new ProcessStartInfo(xvfb!)
            {
                ArgumentList = { "-a", "-s", "-screen 0 800x1000x24", "dotnet", AppDll, "--seconds", "1", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data") },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.Environment.Remove("SDL_VIDEODRIVER");
            using var process = Process.Start(start)!;
            string output = process.StandardOutput.ReadToEndAsync().Result + process.StandardError.ReadToEndAsync().Result;
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "the program did not quit on its own");
            Skip.If(output.Contains("xvfb-run: error") || output.Contains("Xvfb failed"), "the virtual X server could not start: " + output);
            Assert.True(process.ExitCode == 0, output);
            Assert.True(File.Exists(shot), output);
            var image = Texture.FromImage(File.ReadAllBytes(shot))!;
            Assert.Equal((540, 960), (image.Width, image.Height));
            var corner = image.GetPixel(5, 5);
            // Red above blue tells the orange background from black, white or grey, where the two
            // channels are equal, and the alpha check rules out an empty capture.
            Assert.True(corner.R > corner.B && corner.A > 0.99f, $"corner {corner}: the loading canvas's orange background should show");
            // The first frame is on the screen before the engine steps again (no catching up on a slow first frame).
            Assert.Matches(@"First frame shown \d+ ms after the process started, the engine's frame 1 \(Main \d+, engine \d+, first scene \d+, host \d+, window \d+, graphics device \d+", output);
        }
        finally
        {
            try { Directory.Delete(folder, true); }
            catch (IOException) { }
        }
    }
}
