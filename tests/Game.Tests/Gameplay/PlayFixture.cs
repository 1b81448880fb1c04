/*
 * Boots the whole app for a gameplay test and builds a small play scene in code. The constructor
 * steps until home is active and replaces the normal pack with two known levels. A test then makes
 * a level with NewLevel or LevelFromBundle and passes it to PlayLevel, which loads the scene and
 * fills Play, Hud and Stage; those fields are null until then. RecordingStage takes the place of
 * the real stage so that hints can be checked as lists.
 */
using Borvex;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.UI;
using StaticResource;
using Game.Tests.Shell;
using TestKit;

namespace Game.Tests.Gameplay;

/// <summary>A stage that writes each hint it gives, with the coin balance at that moment, to a list.</summary>
public sealed class RecordingStage : GameScene
{
    public readonly List<int> HintsAtCoins = new();
    /// <summary>
    /// A test sets this to false to make the stage refuse a hint.
    /// </summary>
    public bool WouldShow = true;

    public override bool CanShowHint() => WouldShow;

    /// <summary>
    /// The balance is read at the moment of the call, so a charge made later does not show in the
    /// entry.
    /// </summary>
    public override void CallHint() => HintsAtCoins.Add(GameData.Coin);

    public readonly List<bool> HintEnds = new();

    public override void DeactiveHint(bool isClearHinting)
    {
        HintEnds.Add(isClearHinting);
        // The base still runs after recording, so ending a hint keeps its normal effects.
        base.DeactiveHint(isClearHinting);
    }
}

/// <summary>
/// The app booted to the home with a two-level normal pack; <see cref="PlayLevel"/> makes level 1 current, hands the
/// root a level object built by the test, and loads a play scene of the play controller, a HUD and the stage.
/// </summary>
public abstract class PlayFixture : IDisposable
{
    protected readonly AppBoot App = new();
    protected GameplayController Play = null!;
    protected UIGameplayController Hud = null!;
    protected RecordingStage Stage = null!;

    protected PlayFixture()
    {
        App.Boot();
        // The wait is capped at 400 steps, so a boot that never reaches home fails at the
        // assertion below instead of hanging.
        for (int i = 0; i < 400 && !App.IsActive(SceneName.HOME_SCENE); i++) H.Step();
        Assert.True(App.IsActive(SceneName.HOME_SCENE));
        H.Step(40);
        var normal = Root.LevelDataController.normalData;
        // The shipped first level and a second of our own, however many levels the shipped pack holds.
        normal.levels = [Root.LevelDataController.Levels(LevelMode.NORMAL)[0], new RuntimeLevelInfo(2, "1") { levelKey = "sample_level" }];
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so every test boots its own app and shuts it
    /// down here.
    /// </summary>
    public void Dispose() => App.Dispose();

    protected GameHarness H => App.H;

    protected GameController Root => App.Root;

    protected static Text Label(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<Text>();
    }

    /// <summary>Plays level 1 with <paramref name="level"/> (made inactive under the root's holder) as its level object.</summary>
    protected void PlayLevel(BaseLevel level, Action<UIGameplayController>? hud = null, Action<GameplayController>? play = null)
    {
        level.GameObject.SetActive(false);
        level.Transform.SetParent(Root.levelHolder, false);
        // The level object and the current level data are set directly, so no content has to be
        // loaded. The data is that of level 1 whatever object the test passes in.
        Root._currentLevel = level.GameObject;
        GameData.CurrentLevelData = Root.LevelDataController.GetLevelDataByLevelShow(1, LevelMode.NORMAL)!.ToRuntimeLevelData(LevelMode.NORMAL);
        H.LoadScene("PlayTest", (_, _) =>
        {
            new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            var hudObject = new GameObject("Hud");
            var ui = hudObject.AddComponent<UIGameplayController>();
            ui.CountDownTimeLevelText = Label(hudObject, "Countdown");
            ui.StepLevelText = Label(hudObject, "Steps");
            ui.CoinText = Label(hudObject, "Coins");
            var bar = new GameObject("TimeBar");
            bar.Transform.SetParent(hudObject.Transform, false);
            ui.ProgressTimeImage = bar.AddComponent<Image>();
            // The names must match the Find calls below. A missing child would give null there and
            // throw while the scene is being built.
            foreach (var face in new[] { "CoinHint", "AdsHint", "InfiniteHint", "PanelItem", "CoinSkip", "AdsSkip" })
            {
                var f = new GameObject(face);
                f.Transform.SetParent(hudObject.Transform, false);
            }
            ui.CoinObject_Hint = hudObject.Transform.Find("CoinHint")!.GameObject;
            ui.AdsObject_Hint = hudObject.Transform.Find("AdsHint")!.GameObject;
            ui.InfinetiObject_Hint = hudObject.Transform.Find("InfiniteHint")!.GameObject;
            ui.PanelItem = hudObject.Transform.Find("PanelItem")!.GameObject;
            ui.CoinObject_Skip = hudObject.Transform.Find("CoinSkip")!.GameObject;
            ui.AdsObject_Skip = hudObject.Transform.Find("AdsSkip")!.GameObject;
            ui.HintText = Label(hudObject, "HintCount");
            ui.TickImage = new GameObject("Tick").AddComponent<Image>();
            ui.XImage = new GameObject("Cross").AddComponent<Image>();
            // Runs after the default HUD parts are set, so a test can replace or remove any of
            // them.
            hud?.Invoke(ui);
            var stageObject = new GameObject("GameScene");
            var stage = stageObject.AddComponent<RecordingStage>();
            var holder = new GameObject("LevelParent");
            holder.Transform.SetParent(stageObject.Transform, false);
            stage.LevelParentTrans = holder.Transform;
            var controller = new GameObject("GameplayController").AddComponent<GameplayController>();
            controller.UIGameplayController = ui;
            controller.GameScene = stage;
            // Runs once the controller has its HUD and stage, so a test can rely on both or swap
            // them.
            play?.Invoke(controller);
            Play = controller;
            Hud = ui;
            Stage = stage;
        });
        // One step lets the new scene run its first frame before the test looks at it.
        H.Step();
    }

    protected static BaseLevel NewLevel(LevelType type = LevelType.Normal, params string[] hintKeys)
    {
        var level = new GameObject("TestLevel").AddComponent<BaseLevel>();
        level.LevelType = type;
        // Makes one hint item per key, in the order given; without keys the level has an empty
        // list and not null.
        level.HintDataItems = Array.ConvertAll(hintKeys, k => new HintDataItem(k));
        return level;
    }

    protected void RunFor(float seconds) => H.RunFor(seconds);

    /// <summary>A copy of the level template of a bundle of the default pack.</summary>
    protected BaseLevel LevelFromBundle(string key)
    {
        var bundle = ContentBundle.LoadFromFile(H.Engine, StaticController.GetLocalPath(key)!)!;
        var template = bundle.LoadAsset<GameObject>(bundle.GetAllAssetNames()[0])!;
        var level = EngineObject.Instantiate(template).GetComponent<BaseLevel>()!;
        // Must come after the copy is made, since the template is loaded from the open bundle.
        // Passing false keeps the loaded assets that the copy still uses.
        bundle.Unload(false);
        return level;
    }

    protected Vector2 ScreenOf(Vector3 world)
    {
        // Uses the main camera at the time of the call, so after PlayLevel that is the one built
        // for the play scene. Depth is dropped, as pointer input needs just X and Y.
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
