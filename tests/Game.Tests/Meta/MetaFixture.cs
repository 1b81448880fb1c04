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
        App = new AppBoot(clock: new ManualClock(new DateTime(2026, 3, 10, 12, 0, 0))).Boot();
        for (int i = 0; i < 400 && !App.IsActive(SceneName.HOME_SCENE); i++) H.Step();
        Assert.True(App.IsActive(SceneName.HOME_SCENE));
        H.Step(10);
    }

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
