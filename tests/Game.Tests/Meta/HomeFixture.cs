using Borvex;
using Engine;
using Game.Tests.Gameplay;
using Game.Tests.Shell;

namespace Game.Tests.Meta;

/// <summary>The app booted to the real home scene, with an ad facade the test pays or refuses, and the effects on show.</summary>
public abstract class HomeFixture : IDisposable
{
    protected readonly AppBoot App = new();
    protected readonly ScriptedAds Ads;

    protected HomeFixture()
    {
        App.Boot();
        for (int i = 0; i < 600 && !(App.IsActive(SceneName.HOME_SCENE) && !App.Root.IsLoadingCanvas); i++) H.Step();
        Assert.True(App.IsActive(SceneName.HOME_SCENE));
        H.RunFor(0.5f);
        Ads = Root.GameObject.AddComponent<ScriptedAds>();
        Root.AdmobAds = Ads;
    }

    public void Dispose() => App.Dispose();

    protected GameHarness H => App.H;

    protected GameController Root => App.Root;

    protected static HomeController Home => HomeController.Instance!;

    protected static UIHomeManager Ui => Home.UIHomManager!;

    /// <summary>A normal pack of <paramref name="count"/> records, show numbers 1 to count, level 1 unlocked as the game marks it.</summary>
    protected void Pack(int count)
    {
        Root.LevelDataController.normalData.levels = Enumerable.Range(1, count)
            .Select(i => new RuntimeLevelInfo(i, (i - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)) { levelKey = "sample_level" }).ToArray();
    }

    protected static void Unlock(params int[] shows)
    {
        foreach (int show in shows) GameData.SetLevelStatusUnlockedNotByPlayGame(show, true);
    }

    protected IEnumerable<MoneyEffect> Effects(MoneyEffect.TypeMoveEffect type) =>
        (Root.MoneyEffectController.poolEffect ?? []).Where(p => p.GameObject.ActiveSelf && p.typeMoveEffect == type);

    /// <summary>The texts rising now: notices and amounts.</summary>
    protected IEnumerable<string> FlyUps() =>
        Effects(MoneyEffect.TypeMoveEffect.FlyUp).Select(p => p.textContent.GameObject.ActiveSelf && p.textContent.Value.Length > 0 ? p.textContent.Value : p.addValueTxt.Value);
}
