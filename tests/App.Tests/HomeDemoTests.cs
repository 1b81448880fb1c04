/*
 * Runs the real program headless on the home's developer scene and reads its output to see that
 * the steps happened in order. The constructor writes the service settings into a private data
 * folder, which the run receives through --data-dir and Dispose deletes.
 */
using Borvex.App;

namespace App.Tests;

/// <summary>The developer scene of the home, run as the program runs it.</summary>
public sealed class HomeDemoTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "borvex-home-" + Guid.NewGuid().ToString("N"));

    public HomeDemoTests()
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
    public void VisitsEveryTab_ThenOpensAChest_FromItsTemplates()
    {
        var (status, output) = AppProcess.Run(["--headless", "--scene", HomeDemo.SceneName, "--seconds", "17", "--data-dir", _folder]);

        Assert.True(status == ExitCodes.Ok, output);
        int at = 0;
        foreach (var step in new[] { "the shop tab", "the claim popup", "the claim", "the brain tab", "the quest tab", "home", "the chest", "the chest opened" })
        {
            // The search resumes at the previous match, so a step printed too early is not found.
            // The " at " after the name keeps "the claim" from matching "the claim popup".
            at = output.IndexOf($"{HomeDemo.SceneName}: {step} at ", at, StringComparison.Ordinal);
            Assert.True(at >= 0, $"'{step}' did not happen in turn:\n{output}");
        }
        Assert.DoesNotContain("Popup: no ", output);
        Assert.DoesNotContain("Unhandled exception", output);
    }
}
