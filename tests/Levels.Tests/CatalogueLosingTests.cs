using System.Text.Json;
using Borvex;
using Borvex.LevelRunner;

namespace Levels.Tests;

/// <summary>Over the whole shipped catalogue: every level can be lost, by its own losing script and by doing nothing.</summary>
public class CatalogueLosingTests
{
    private const string IdleScript = "lose-idle.json";

    private static readonly string[] PackFiles = ["level_pack_normal", "level_pack_mid_autumn", "level_pack_halloween", "level_pack_brain_challenge"];

    /// <summary>The content key of every record of the shipped packs.</summary>
    public static TheoryData<string> CatalogueLevels()
    {
        var data = new TheoryData<string>();
        foreach (var pack in PackFiles)
        {
            string file = Path.Combine(AppContext.BaseDirectory, "static-content", pack);
            if (!File.Exists(file)) continue;
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            foreach (var level in json.RootElement.GetProperty("levels").EnumerateArray())
                data.Add(level.GetProperty("levelKey").GetString()!);
        }
        return data;
    }

    [Fact]
    public void TheCatalogueShipsLevels() => Assert.NotEmpty(CatalogueLevels());

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void EachLevel_ShipsALosingScript(string key)
    {
        var losing = Directory.Exists(Path.Combine(SolutionScripts.DefaultRoot, key))
            ? Directory.EnumerateFiles(Path.Combine(SolutionScripts.DefaultRoot, key), "lose*.json").ToArray()
            : [];
        Assert.True(losing.Length > 0, $"{key} has no losing script (Solutions/{key}/lose-*.json)");
    }

    [Theory]
    [MemberData(nameof(CatalogueLevels))]
    public void EachLevel_TouchedByNothing_EndsAtTheCountdownsRevivePopup(string key)
    {
        // A level that plays on by itself to its ending says where it stops in its idle script: a loss all the same.
        string idle = Path.Combine(SolutionScripts.DefaultRoot, key, IdleScript);
        var expect = new ExpectedOutcome { Result = "lose", Popup = nameof(RevivePopup) };
        if (File.Exists(idle))
        {
            var own = SolutionScript.Load(idle);
            Assert.True(own.Steps.Count == 0, $"{key}/{IdleScript} touches the level");
            Assert.Equal("lose", own.Expect.Result);
            expect = own.Expect;
        }
        using var app = new LevelApp();
        // A first-time brain tutorial holds the countdown until it is closed: here every kind's was seen before.
        foreach (var kind in Enum.GetValues<Brain.Core.ModeBrain>())
            app.H.Engine.Prefs.SetInt(string.Format(Brain.Core.BaseLevel.TutorialKeyFormat, kind), 1);
        var script = new SolutionScript { Level = key, File = $"untouched {key}", Expect = expect };

        var result = new LevelRunner(app.H.Engine).Run(script);

        Assert.True(result.Passed, result.ToString());
    }
}
