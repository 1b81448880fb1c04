/*
 * Brings the app to its home, prints the catalogue's entries and turns the outcome into an exit
 * status, with separate ones for a catalogue that did not load and for entries with problems.
 */
using Borvex.LevelRunner;
using Engine;

namespace Borvex.App;

/// <summary>"--list-levels": the app run to its home, then a line per catalogue level; exit 1 when any bundle fails.</summary>
public static class LevelList
{
    public static int Run(GameEngine engine)
    {
        if (!Autoplay.ReachHome(engine))
        {
            engine.Log.Error($"The app did not reach its home within {Autoplay.StartLimitSeconds} s of game time");
            return ExitCodes.RunFailed;
        }
        if (LevelChoice.CatalogueProblem(GameController.Instance?.LevelDataController) is { } problem)
        {
            engine.Log.Error(problem);
            engine.Quit();
            return ExitCodes.NoCatalogue;
        }
        int failed = 0;
        foreach (var entry in new CatalogueListing(engine).Entries())
        {
            Console.WriteLine(entry);
            // A bad entry is still printed and merely counted, so the listing reaches its end
            // before the status is decided.
            if (entry.Problem != null) failed++;
        }
        if (failed > 0) engine.Log.Error($"{failed} catalogue level(s) have no usable bundle");
        engine.Quit();
        return failed == 0 ? ExitCodes.Ok : ExitCodes.RunFailed;
    }
}
