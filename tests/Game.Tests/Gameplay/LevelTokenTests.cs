using Borvex;
using Engine;

namespace Game.Tests.Gameplay;

/// <summary>A level that waits on its own token, and one whose own clean-up runs when it is destroyed.</summary>
public class WaitingLevel : BaseLevel
{
    [NonSerialized] public bool Resumed;

    // A task, not async void: the test framework waits for every async void to finish, and this one never does.
    public async Task WaitThenMark(int milliseconds)
    {
        await Engine.Delays.Wait(milliseconds, LevelToken);
        Resumed = true;
    }
}

public sealed class CleaningWaitingLevel : WaitingLevel
{
    [NonSerialized] public bool Cleaned;

    protected override void OnLevelDestroyed() => Cleaned = true;
}

/// <summary>A level's waits end with its object, whatever clean-up the level does of its own.</summary>
public sealed class LevelTokenTests : IDisposable
{
    private readonly GameHarness _h = new();

    public LevelTokenTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    private T Waiting<T>() where T : WaitingLevel
    {
        var level = new GameObject("Level").AddComponent<T>();
        _ = level.WaitThenMark(500);
        return level;
    }

    [Fact]
    public void AWaitOnTheLevelToken_Resumes_WhileTheLevelLives()
    {
        var level = Waiting<WaitingLevel>();
        _h.RunFor(0.6f);
        Assert.True(level.Resumed);
    }

    [Fact]
    public void AWaitOnTheLevelToken_NeverResumes_OnceTheLevelIsDestroyed_EvenWithTheLevelsOwnCleanUp()
    {
        var plain = Waiting<WaitingLevel>();
        var cleaning = Waiting<CleaningWaitingLevel>();
        _h.RunFor(0.2f);
        EngineObject.Destroy(plain.GameObject);
        EngineObject.Destroy(cleaning.GameObject);
        _h.RunFor(1f);

        Assert.False(plain.Resumed);
        Assert.False(cleaning.Resumed);
        Assert.True(cleaning.Cleaned);
        Assert.True(cleaning.LevelToken.IsCancellationRequested);
    }
}
