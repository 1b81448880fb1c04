/*
 * Boots the engine straight into a registered demo scene and watches what it plays by itself. The
 * constructor registers the scenes on the engine that AppBoot owns, which has to happen before a
 * test boots one by name. One test samples the popup stack after every step, the other looks at
 * the effect pool once after nine seconds.
 */
using Borvex;
using Borvex.App;
using Engine;

namespace Game.Tests.Shell;

/// <summary>The shell's developer scenes, headless: they start the app and play over its home.</summary>
public sealed class ShellDemoSceneTests : IDisposable
{
    private readonly AppBoot _app = new();

    public ShellDemoSceneTests() => ShellDemoScene.Register(H.Engine);

    private GameHarness H => _app.H;

    public void Dispose() => _app.Dispose();

    [Fact]
    public void ThePopupsScene_OpensEachShellPopupInTurn_AndClosesItCleanly()
    {
        H.Engine.Boot(ShellDemoScene.Popups, typeof(GameStatics).Assembly);
        var shown = new List<string>();
        for (int i = 0; i < 60 * 16; i++)
        {
            H.Step();
            // The controller may not exist in the first steps, and a missing one counts as an
            // empty stack.
            var open = BoxController.Instance?.Stack.Select(b => b.GetType().Name).ToList() ?? [];
            Assert.True(open.Count <= 1, string.Join(", ", open));
            // A popup stays open for many steps, so its name is added only when it differs from
            // the last one noted. Take(5) below then compares the first round and ignores whatever
            // follows it.
            if (open.Count == 1 && (shown.Count == 0 || shown[^1] != open[0])) shown.Add(open[0]);
        }

        Assert.Equal(["ConfirmBox", "DialogueRate", "SettingBox", "PopupRewardBase", "CongratulationBox"], shown.Take(5));
        Assert.DoesNotContain(H.LogLines(LogLevel.Error), l => l.Contains("Popup", StringComparison.Ordinal) || l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void TheEffectsScene_FliesCoinsToTheCounter()
    {
        H.Engine.Boot(ShellDemoScene.Effects, typeof(GameStatics).Assembly);
        H.RunFor(9f);

        var pool = GameController.Instance!.MoneyEffectController.poolEffect!;
        // The pool is filtered by movement type alone, so entries count whether or not they are
        // still active.
        Assert.True(pool.Count(p => p.typeMoveEffect == MoneyEffect.TypeMoveEffect.MoveToCome) >= 8);
        Assert.Contains(pool, p => p.textContent.Value == "Video is not avaiable");
    }
}
