using Borvex;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Tests.Gameplay;

/// <summary>The HUD in the brain-challenge mode: the progress bar with a mark per step, the step change, the timeline.</summary>
public sealed class BrainHudTests : PlayFixture
{
    private Brain.GameManager _runner = null!;
    private GameObject _marks = null!;

    /// <summary>Plays a level of <paramref name="steps"/> steps in <paramref name="mode"/>, with the brain runner and the HUD's brain pieces.</summary>
    private void PlayBrain(int steps, LevelMode mode = LevelMode.BRAIN_CHALLENGE)
    {
        PlayLevel(NewLevel(), hud =>
        {
            GameData.CurrentLevelData = new RuntimeLevelInfo(1, "b1").ToRuntimeLevelData(mode);
            var progress = new GameObject("BrainProgress");
            progress.Transform.SetParent(hud.Transform, false);
            progress.SetActive(false);
            var line = new GameObject("Line", typeof(RectTransform));
            line.Transform.SetParent(progress.Transform, false);
            hud.ProgressBrainLine = line.AddComponent<Image>();
            _marks = new GameObject("Marks", typeof(RectTransform));
            _marks.Transform.SetParent(progress.Transform, false);
            var mark = new GameObject("Mark", typeof(RectTransform));
            mark.Transform.SetParent(_marks.Transform, false);
            hud.StepBrainObject = mark;
            hud.ProgressBrainObject = progress;
            var timeline = new GameObject("Timeline");
            timeline.Transform.SetParent(hud.Transform, false);
            timeline.SetActive(false);
            hud.TimelineGroup = timeline;
            hud.TimelineText = Label(timeline, "Text");
            var icon = new GameObject("Icon");
            icon.Transform.SetParent(timeline.Transform, false);
            hud.TimelineIcon = icon.AddComponent<Image>();
        }, play =>
        {
            var runner = new GameObject("BrainChallenge");
            runner.SetActive(false);
            _runner = runner.AddComponent<Brain.GameManager>();
            for (int i = 0; i < steps; i++) _runner.dataStep.dataLevels.Add(new Brain.DataLevel { nameLevel = "step" + i });
            play.GameManager_BrainChallenge = _runner;
        });
    }

    private GameObject[] Marks => Enumerable.Range(0, _marks.Transform.ChildCount).Select(i => _marks.Transform.GetChild(i).GameObject).ToArray();

    [Theory]
    [InlineData(0, 0, new float[0])]
    [InlineData(1, 0, new float[0])]
    [InlineData(2, 2, new[] { 0.5f, 1f })]
    [InlineData(4, 4, new[] { 0.25f, 0.5f, 0.75f, 1f })]
    public void TheProgressBar_ShowsInTheBrainMode_WithAMarkAtTheEndOfEachStep(int steps, int shownMarks, float[] at)
    {
        PlayBrain(steps);

        Assert.True(Hud.ProgressBrainObject!.ActiveSelf);
        var shown = Marks.Where(m => m.ActiveSelf).ToArray();
        Assert.Equal(shownMarks, shown.Length);
        Assert.Equal(at, shown.Select(m => ((RectTransform)m.Transform).AnchorMin.X));
        Assert.Equal(0f, Hud.ProgressBrainLine!.FillAmount);
    }

    [Fact]
    public void OutsideTheBrainMode_TheProgressBarStaysHidden_AndDoesNotMove()
    {
        PlayBrain(3, LevelMode.NORMAL);
        float fill = Hud.ProgressBrainLine!.FillAmount;

        Hud.RunValueInProgressBar(2);
        RunFor(0.5f);

        Assert.False(Hud.ProgressBrainObject!.ActiveSelf);
        Assert.Single(Marks);
        Assert.Equal(fill, Hud.ProgressBrainLine.FillAmount);
    }

    [Fact]
    public void ANewStep_StopsTheClockAndMovesTheBar_ThenInPlace_RestartsTheFullTimeAndShowsTheTimeline()
    {
        PlayBrain(4);
        Assert.Equal("60", Hud.CountDownTimeLevelText!.Value);
        RunFor(5.01f);
        Assert.Equal("55", Hud.CountDownTimeLevelText.Value);

        _runner.BeginStep(1);
        RunFor(UIGameplayController.BrainProgressSeconds + 0.05f);

        Assert.False(Play.isCountDown);
        Assert.Equal(0.25f, Hud.ProgressBrainLine!.FillAmount, 3);
        Assert.Equal("55", Hud.CountDownTimeLevelText.Value);
        Assert.False(Hud.TimelineGroup!.ActiveSelf);

        var icon = new Sprite(new Texture(40, 30));
        _runner.StepInPlace(icon, 2, 5);

        Assert.True(Play.isCountDown);
        Assert.Equal("60", Hud.CountDownTimeLevelText.Value);
        RunFor(1.01f);
        Assert.Equal("59", Hud.CountDownTimeLevelText.Value);
        Assert.True(Hud.TimelineGroup.ActiveSelf);
        Assert.Equal("2 / 5", Hud.TimelineText!.Value);
        Assert.True(Hud.TimelineIcon!.GameObject.ActiveSelf);
        Assert.Same(icon, Hud.TimelineIcon.Sprite);

        Brain.GameEvent.RaiseChangTimeline(null, 3, 5);
        Assert.Equal("3 / 5", Hud.TimelineText.Value);
        Assert.False(Hud.TimelineIcon.GameObject.ActiveSelf, "a counter without an icon hides it");
    }

    [Fact]
    public void TheRunnerDisabled_RemovesEveryTimelineListener()
    {
        PlayBrain(2);
        _runner.GameObject.SetActive(true);
        Brain.GameEvent.RaiseChangTimeline(null, 1, 2);
        Assert.Equal("1 / 2", Hud.TimelineText!.Value);

        _runner.GameObject.SetActive(false);
        Brain.GameEvent.RaiseChangTimeline(null, 2, 2);

        Assert.Equal("1 / 2", Hud.TimelineText.Value);
    }
}
