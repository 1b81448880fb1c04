/*
 * Tests the button that hands out stickers, first alone and then inside the family board.
 * SpawnObjectButtonTests builds a button and three hidden stickers on a bare EngineHarness, so the
 * rest, the flight and the lock can be timed without a level. Level16Tests starts the whole app
 * and plays win.json through Play, looking at the count and the button after each step.
 */
using Borvex;
using Borvex.LevelRunner;
using Engine;
using Engine.Rendering;
using Engine.UI;
using TestKit;

namespace Levels.Tests;

/// <summary>The sticker button on its own: the rest between presses, the flight, the lock after the last sticker.</summary>
public class SpawnObjectButtonTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private readonly SpawnObjectButton _spawn;
    private readonly Button _button;
    private readonly ObjectTrigerSticker[] _stickers;
    private readonly Transform _level;

    public SpawnObjectButtonTests()
    {
        _level = _h.Spawn("Level").Transform;
        var go = _h.Spawn("SpawnButton");
        // Inactive while it is wired, so that anything run on activation finds SpawnButton already
        // set.
        go.SetActive(false);
        _button = go.AddComponent<Button>();
        _spawn = go.AddComponent<SpawnObjectButton>();
        _spawn.SpawnButton = _button;
        go.SetActive(true);
        // ToArray runs the lazy Select once; without it each enumeration would spawn new stickers.
        // Each one waits hidden and disabled at its final place, (i, 3, 0), before Init receives
        // it.
        _stickers = Enumerable.Range(0, 3).Select(i =>
        {
            var s = _h.Spawn("Sticker" + i);
            s.Transform.Position = new(i, 3, 0);
            s.SetActive(false);
            var sticker = s.AddComponent<ObjectTrigerSticker>();
            sticker.Enabled = false;
            return sticker;
        }).ToArray();
        _spawn.Init(_stickers, _level);
    }

    public void Dispose() => _h.Dispose();

    private void Press()
    {
        // A locked button ignores the click as it would a player's, yet the engine still steps.
        if (_button.IsInteractable()) _button.OnPointerClick(null!);
        _h.Step();
    }

    private int HandedOut => _stickers.Count(s => s.GameObject.ActiveSelf);

    [Fact]
    public void PressesATenthOfASecondApart_HandOutOneSticker_AndTheButtonComesBackAfterItsRest()
    {
        Press();
        // Four presses fall within about 0.3 seconds and only the first counts. The further 0.5
        // seconds brings the time since that press to about 0.8, enough for the rest to end.
        for (int i = 0; i < 3; i++)
        {
            _h.RunFor(0.1f);
            Press();
        }
        Assert.Equal(1, HandedOut);

        _h.RunFor(0.5f);
        Assert.True(_button.IsInteractable());
        Press();
        Assert.Equal(2, HandedOut);
    }

    [Fact]
    public void AStickerFliesFromTheButtonToItsPlace_AndCanBeDraggedOnlyOnceItLands_UnderTheLevel()
    {
        _spawn.Transform.Position = new(0, -5, 0);
        Press();
        var sticker = _stickers[0];
        Assert.False(sticker.Enabled);
        _h.RunFor(0.25f);
        Assert.False(sticker.Enabled);
        // The bounds lie 0.1 inside the start at -5 and the place at 3, so a sticker that has not
        // left or has already arrived fails.
        Assert.InRange(sticker.Transform.Position.Y, -4.9f, 2.9f);

        _h.RunFor(0.35f);
        Assert.True(sticker.Enabled);
        Assert.Equal(new System.Numerics.Vector3(0, 3, 0), sticker.Transform.Position);
        Assert.Equal(1f, sticker.Transform.LocalScale.X, 3);
        Assert.Same(_level, sticker.Transform.Parent);
    }

    [Fact]
    public void AfterTheLastSticker_TheButtonStaysLocked_AndAPressHandsOutNothing()
    {
        for (int i = 0; i < 3; i++)
        {
            Press();
            _h.RunFor(0.6f);
        }
        Assert.Equal(3, HandedOut);
        _h.RunFor(2f);
        Assert.False(_button.IsInteractable());

        // Calling the handler directly skips the interactable check in Press, so the handler
        // itself has to refuse when no sticker is left.
        _spawn.OnClickSpawnButton();
        _h.RunFor(0.6f);
        Assert.Equal(3, _spawn.IndexObject);
        Assert.False(_button.IsInteractable());
    }

    [Fact]
    public void ARestEndedByTheLevelGoing_NeverUnlocksTheButton()
    {
        using var life = new CancellationTokenSource();
        // The token is set before the press that starts the rest. One second is longer than the
        // 0.6 that suffices between presses in the test above, so a rest that went on would unlock
        // the button in that time.
        _spawn.LockToken = life.Token;
        Press();
        life.Cancel();
        _h.RunFor(1f);

        Assert.False(_button.IsInteractable());
    }
}

/// <summary>The family board played by its script: five stickers, the count, the win, and the frames gone with the level.</summary>
public class Level16Tests
{
    private const string Key = "Level_16";

    private static Level_16 Level => Assert.IsType<Level_16>(GameplayController.Instance!.currentLevel);

    private static LevelRunResult Play(LevelApp app, Action<int, SolutionStep?>? afterStep = null) =>
        new LevelRunner(app.H.Engine) { AfterStep = afterStep }.Run(SolutionScript.Load(Path.Combine(SolutionScripts.DefaultRoot, Key, "win.json")));

    [Fact]
    public void FivePlacementsWin_TheButtonLockedForGood_AndTheFramesGoWithTheLevel()
    {
        using var app = new LevelApp();
        var steps = new List<string>();
        Transform? frames = null;
        var result = Play(app, (_, step) =>
        {
            if (step?.Do == "drag") steps.Add(GameplayController.Instance!.UIGameplayController!.StepLevelText!.Value);
            // Kept from the first callback, so the frames can still be examined once the level is
            // destroyed.
            frames ??= Level.ObjectTriggerGroup;
        });

        Assert.True(result.Passed, result.Failure);
        Assert.Equal(["1/5", "2/5", "3/5", "4/5", "5/5"], steps);
        var level = Level;
        Assert.Equal(5, level.CountActive);
        Assert.False(level.SpawnObjectButtonObject!.SpawnButton!.IsInteractable());
        Assert.All(level.NhanVatArray, s => Assert.True(s.IsActive));
        // The frames were lifted out of the level object; destroying the level takes them too.
        Assert.NotSame(level.Transform, frames!.Parent);
        EngineObject.Destroy(level.GameObject);
        app.H.Step();
        Assert.True(frames.GameObject.IsDestroyed);
    }

    [Fact]
    public void ASixthSticker_IsNotNeeded_TheFifthPlacementWins()
    {
        using var app = new LevelApp();
        ObjectTrigerSticker? sixth = null;
        bool? interactableAtEnd = null;
        var result = Play(app, (index, step) =>
        {
            var level = Level;
            if (sixth == null)
            {
                // A copy of the last sticker joins the hand-out, beside it on the floor.
                var last = level.NhanVatArray[^1];
                sixth = EngineObject.Instantiate(last, last.Transform.Parent);
                sixth.Transform.Position = last.Transform.Position + new System.Numerics.Vector3(0, 1.5f, 0);
                level.NhanVatArray = [.. level.NhanVatArray, sixth];
                // The spread builds a new array, so the button has to be given it too; otherwise
                // it would still work from the old five stickers.
                level.SpawnObjectButtonObject!.ObjectTrigerStickers = level.NhanVatArray;
            }
            // Overwritten after each step, so the value left is the one after the last. With five
            // of six stickers handed out, the button must not be locked for good.
            interactableAtEnd = level.SpawnObjectButtonObject!.SpawnButton!.IsInteractable();
        });

        Assert.True(result.Passed, result.Failure);
        Assert.False(sixth!.GameObject.ActiveSelf);
        Assert.True(interactableAtEnd, "a sticker is left to hand out");
    }
}
