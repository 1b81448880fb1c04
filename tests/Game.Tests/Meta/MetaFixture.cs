using Borvex;
using Engine;
using Engine.UI;
using Game.Tests.Shell;
using Rudek;

namespace Game.Tests.Meta;

/// <summary>The app booted to its home scene on a clock that tests move on; the meta screens are opened over it.</summary>
public abstract class MetaFixture : IDisposable
{
    protected readonly AppBoot App;

    protected MetaFixture()
    {
        App = Home(new AppBoot(clock: new ManualClock(new DateTime(2026, 3, 10, 12, 0, 0))));
    }

    private static AppBoot Home(AppBoot app)
    {
        app.Boot();
        for (int i = 0; i < 400 && !app.IsActive(SceneName.HOME_SCENE); i++) app.H.Step();
        Assert.True(app.IsActive(SceneName.HOME_SCENE));
        app.H.Step(10);
        return app;
    }

    /// <summary>Quits this run and starts the app again over its data folder and clock (dispose it before the fixture).</summary>
    protected AppBoot Relaunch()
    {
        H.Engine.Quit();
        return Home(new AppBoot(dataPath: H.DataPath, clock: H.Clock));
    }

    protected string QuestFile => Utils.GetPathDataFile(DataFileNames.DAILY_QUEST, ".txt");

    public void Dispose() => App.Dispose();

    protected GameHarness H => App.H;

    protected GameController Root => App.Root;

    protected static DailyQuest Quests => DailyQuestDataHandler.DailyQuestStatus;

    /// <summary>Steps the frames of <paramref name="seconds"/> of game time.</summary>
    protected void RunFor(float seconds) => H.Step((int)MathF.Ceiling(seconds * 60f));

    /// <summary>Moves the wall clock on by whole days and lets the day clock see it.</summary>
    protected void NextDay(int days = 1)
    {
        H.Clock.Advance(TimeSpan.FromDays(days));
        RunFor(1.1f);
    }

    /// <summary>The quest tab made from its template under a canvas of the home scene, run until its rows are in.</summary>
    protected DailyQuestPopup OpenQuestTab()
    {
        var canvas = new GameObject("TabCanvas");
        canvas.AddComponent<Canvas>();
        var template = H.Engine.Resources.Load<GameObject>("UI/Home/DailyQuestTab")!;
        var tab = EngineObject.Instantiate(template, canvas.Transform, false).GetComponent<DailyQuestPopup>()!;
        RunFor(2.5f);
        return tab;
    }
}
