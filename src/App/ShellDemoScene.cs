using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex.App;

/// <summary>
/// Developer scenes of the app shell: they start the app as the first scene does and, once the home shows,
/// play the shell's effects over a small panel of their own (kept across the app's scene loads).
/// </summary>
public static class ShellDemoScene
{
    public const string Effects = "EffectsDemo";
    public const string ForceUpdate = "ForceUpdateDemo";
    public const string Popups = "PopupsDemo";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Effects, (_, e) => new GameObject(e, "EffectsDemo").AddComponent<EffectsDemo>());
        engine.Scenes.Register(ForceUpdate, (_, e) => new GameObject(e, "ForceUpdateDemo").AddComponent<ForceUpdateDemo>());
        engine.Scenes.Register(Popups, (_, e) => new GameObject(e, "PopupsDemo").AddComponent<PopupsDemo>());
        engine.Scenes.Register(LevelPopupsDemo.SceneName, (_, e) => new GameObject(e, LevelPopupsDemo.SceneName).AddComponent<LevelPopupsDemo>());
        MetaScreensDemo.Register(engine);
        engine.Scenes.Register(HomeDemo.SceneName, (_, e) => new GameObject(e, HomeDemo.SceneName).AddComponent<HomeDemo>());
    }
}

/// <summary>A developer scene's driver: starts the app as the first scene does, kept across its scene loads, and
/// once the home shows runs <see cref="AfterHome"/>.</summary>
public abstract class ShellDemo : Behaviour
{
    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void Start()
    {
        Engine.Scenes.LoadScene(SceneName.INIT_SCENE);
        StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        while (GameController.Instance is not { IsLoadingCanvas: false }) yield return null;
        yield return AfterHome();
    }

    protected abstract IEnumerator AfterHome();
}

/// <summary>Starts the app and, once the home shows, opens the optional update popup.</summary>
public sealed class ForceUpdateDemo : ShellDemo
{
    protected override IEnumerator AfterHome()
    {
        ForceUpdateBox.Setup()?.Show(true);
        yield break;
    }
}

/// <summary>Starts the app, waits for the home, then loops the coin and text fly effects with the game paused.</summary>
public sealed class EffectsDemo : ShellDemo
{
    private Text _coins = null!;
    private RectTransform _counter = null!;
    private int _shown = 100;

    protected override IEnumerator AfterHome()
    {
        BuildPanel();
        for (int round = 0; ; round++)
        {
            // Every other round plays paused, as under a full-screen ad: the effects run the same.
            Engine.Time.TimeScale = round % 2 == 1 ? 0f : 1f;
            var effects = GameController.Instance!.MoneyEffectController;
            var coin = GameController.Instance.giftDatabase.GetIconItem(Item.Gold);
            int arrivals = 0;
            effects.SpawnEffect_GoDestination(World(new Vector2(0.5f, 0.42f)), coin, () =>
            {
                if (++arrivals == 8) _coins.CountTo(_shown, _shown += 40, 0.4f).SetUpdate(true);
            }, World(new Vector2(0.82f, 0.93f)));
            effects.SpawnEffect_GoDestination2(World(new Vector2(0.3f, 0.3f)), Item.Hint, 1, null, World(new Vector2(0.18f, 0.93f)), false, null, 5);
            effects.SpawnEffect_FlyUp(World(new Vector2(0.3f, 0.6f)), Item.Gold, 0, new Color(0.54f, 0.29f, 0.03f, 1f));
            effects.SpawnEffect_FlyUp(World(new Vector2(0.7f, 0.6f)), Item.Hint, -3, new Color(1f, 0.45f, 0.4f, 1f));
            effects.SpawnEffectText_FlyUp(World(new Vector2(0.5f, 0.72f)), "Thank you for the review!", new Color(0.36f, 0.16f, 0.52f, 1f));
            effects.SpawnEffectText_FlyUp(World(new Vector2(0.5f, 0.2f)), "Video is not avaiable", new Color(1f, 0.2f, 0.2f, 1f), isPlayer: true);
            // Game time stands still for the flights, then runs on (the window's --seconds counts game time).
            yield return new WaitForSecondsRealtime(1.2f);
            Engine.Time.TimeScale = 1f;
            yield return new WaitForSecondsRealtime(2.3f);
        }
    }

    private Vector3 World(Vector2 viewport)
    {
        var screen = new Vector2(viewport.X * Engine.Screen.Width, viewport.Y * Engine.Screen.Height);
        var world = Camera.Main?.ScreenToWorldPoint(screen) ?? screen;
        return new Vector3(world.X, world.Y, 0f);
    }

    private void BuildPanel()
    {
        var canvas = new GameObject(Engine, "DemoCanvas").AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        canvas.GameObject.AddComponent<CanvasScaler>();
        DontDestroyOnLoad(canvas.GameObject);
        var icons = GameController.Instance!.giftDatabase;
        Counter(canvas.Transform, icons.GetIconItem(Item.Hint), new Vector2(-330, -110), "3");
        _counter = Counter(canvas.Transform, icons.GetIconItem(Item.Gold), new Vector2(330, -110), _shown.ToString());
        _coins = _counter.GetComponentInChildren<Text>()!;
    }

    private RectTransform Counter(Transform parent, Sprite? icon, Vector2 position, string value)
    {
        var back = Rect("Counter", parent, new Vector2(360, 120), position);
        var image = back.GameObject.AddComponent<Image>();
        image.Sprite = Sprite.FromRecipe(new ArtRecipe
        {
            Width = 96, Height = 96, Border = new Vector4(40, 40, 40, 40),
            Shapes = [new ArtShape { Kind = ArtShapeKind.RoundedRectangle, X = 3, Y = 3, Width = 90, Height = 90, Radius = 40,
                Fill = new Color(0.36f, 0.16f, 0.52f), FillTo = new Color(0.52f, 0.3f, 0.7f), Outline = new Color(0.23f, 0.13f, 0.25f), OutlineWidth = 5 }],
        });
        image.Type = ImageType.Sliced;
        var iconImage = Rect("Icon", back, new Vector2(130, 130), new Vector2(-140, 0)).GameObject.AddComponent<Image>();
        iconImage.Sprite = icon;
        var text = Rect("Value", back, new Vector2(220, 110), new Vector2(40, 0)).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 64;
        text.Color = Color.White;
        return back;
    }

    private RectTransform Rect(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var rect = new GameObject(Engine, name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        bool top = parent.GetComponent<Canvas>() != null;
        rect.AnchorMin = rect.AnchorMax = top ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}

/// <summary>
/// Starts the app and, once the home shows, opens the five shell popups in turn, 1.5 s each (the reward list
/// with ten lines), closing each before the next: confirm, rating, settings, reward list, congratulation.
/// </summary>
public sealed class PopupsDemo : ShellDemo
{
    public const float SecondsEach = 1.5f;

    protected override IEnumerator AfterHome()
    {
        var rewards = Enumerable.Range(0, 10).Select(i => new RewardRandom(i % 3 == 2 ? Item.Hint : Item.Gold, 10 * (i + 1), 1).GetReward()).ToList();
        var openers = new Func<BaseBox?>[]
        {
            () =>
            {
                var box = ConfirmBox.Setup();
                box?.AddMessageYesNo("Leave the level?", "Your progress in this level will be lost.", null, null);
                return box;
            },
            () =>
            {
                var box = DialogueRate.Setup();
                box?.ClickStar(4);
                return box;
            },
            SettingBox.Setup,
            () => PopupRewardBase.Setup()?.Show(rewards, null),
            () =>
            {
                var box = CongratulationBox.Setup();
                box?.Show();
                return box;
            },
        };
        while (true)
        {
            foreach (var open in openers)
            {
                var box = open();
                yield return new WaitForSecondsRealtime(SecondsEach);
                box?.Close();
                yield return new WaitForSecondsRealtime(0.2f);
            }
        }
    }
}
