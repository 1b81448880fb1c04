/*
 * Starts the real program headless on the developer scene of the level popups and follows its
 * printed lines to see that the popups opened in order. The settings file must be in the data
 * folder before the run, so the constructor writes it; Dispose deletes the folder.
 */
using Borvex.App;

namespace App.Tests;

/// <summary>The developer scene of the level popups, run as the program runs it.</summary>
public sealed class LevelPopupsDemoTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "borvex-popups-" + Guid.NewGuid().ToString("N"));

    public LevelPopupsDemoTests()
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "service_settings.json"), """{ "consentStatus": "not_required", "reachability": "offline" }""");
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    [Fact]
    public void OpensEveryPopupInTurn_FromItsTemplate()
    {
        // The run lasts 27 seconds, so all the popups listed below have to open within that time;
        // a longer tour needs a larger number.
        var (status, output) = AppProcess.Run(["--headless", "--scene", LevelPopupsDemo.SceneName, "--seconds", "27", "--data-dir", _folder]);

        Assert.True(status == ExitCodes.Ok, output);
        string[] shown =
        [
            "the unlock popup for one level", "the unlock popup for all levels", "the text hint", "the picture hint",
            "the hint table", "the gift of hints", "the pause popup", "the language list",
        ];
        int at = 0;
        foreach (var popup in shown)
        {
            // Each search starts from the last match, which makes the list's order part of the
            // test. A miss gives -1 and the assertion stops the loop before that is used as a
            // start.
            at = output.IndexOf($"{LevelPopupsDemo.SceneName}: {popup} at ", at, StringComparison.Ordinal);
            Assert.True(at >= 0, $"'{popup}' was not opened in turn:\n{output}");
        }
        Assert.DoesNotContain("Popup: no ", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }
}
