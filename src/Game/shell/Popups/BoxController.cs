using Engine;

namespace Borvex;

/// <summary>
/// The stack of open boxes, newest on top, and the drawing order it gives the popups (20, 60, 100, ... from the
/// bottom). A closing box is taken off wherever it stands, once; saved boxes reopen after every scene load.
/// </summary>
public class BoxController : Behaviour
{
    public const int BASE_INDEX_LAYER = 20;

    public static BoxController? Instance;

    public BaseScene? currentScene;
    private readonly List<BaseBox> boxStack = new();
    private readonly List<KeyValuePair<string, Action>> lstActionSaveBox = new();
    public bool isLoadingShow;
    public bool isLockEscape;
    public Action? actionStackEmty;
    public Action? actionOnClosedOneBox;

    static BoxController() => GameStatics.RegisterReset(() => Instance = null);

    /// <summary>The open boxes from the bottom of the stack to the top.</summary>
    public IReadOnlyList<BaseBox> Stack => boxStack;

    protected override void Awake()
    {
        Instance = this;
        GameObject.Name = "BoxController";
        isLoadingShow = true;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        if (Instance == this) Instance = null;
    }

    /// <summary>The back key does nothing; space logs the stack.</summary>
    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Space)) DebugStack();
    }

    public void AddNewBackObj(BaseBox box)
    {
        boxStack.Remove(box);
        boxStack.Add(box);
        SettingOderLayerPopup();
    }

    /// <summary>Takes <paramref name="box"/> off the stack wherever it stands; a box not on it changes nothing.</summary>
    public void Remove(BaseBox box)
    {
        if (!boxStack.Remove(box)) return;
        if (boxStack.Count == 0) actionStackEmty?.Invoke();
        SettingOderLayerPopup();
    }

    public bool IsEmptyStackBox() => boxStack.Count == 0;

    public bool IsShowingPopup() => boxStack.Exists(b => b.isPopup);

    /// <summary>Stores the reopen action under the id; the first registration wins.</summary>
    public void AddBoxSave(string id, Action action)
    {
        if (lstActionSaveBox.Exists(p => p.Key == id)) return;
        lstActionSaveBox.Add(new KeyValuePair<string, Action>(id, action));
    }

    public void RemoveBoxSave(string id) => lstActionSaveBox.RemoveAll(p => p.Key == id);

    public int SavedBoxCount => lstActionSaveBox.Count;

    /// <summary>
    /// Loads the template at <paramref name="resourcePath"/> when <paramref name="instance"/> is absent, instantiates it
    /// and hands it to <paramref name="onLoadedFirst"/>; then hands the box to <paramref name="onLoaded"/>. A path that
    /// loads no box is logged as an error and calls neither.
    /// </summary>
    public void GetBoxAsync<T>(T? instance, Action<T>? onLoadedFirst, Action<T>? onLoaded, string resourcePath) where T : BaseBox =>
        StartRoutine(GetBoxRoutine(instance, onLoadedFirst, onLoaded, resourcePath));

    private System.Collections.IEnumerator GetBoxRoutine<T>(T? instance, Action<T>? onLoadedFirst, Action<T>? onLoaded, string resourcePath) where T : BaseBox
    {
        if (instance == null)
        {
            var request = Engine.Resources.LoadAsync<T>(resourcePath);
            while (!request.IsDone) yield return null;
            if (request.Asset is not T template)
            {
                Engine.Log.Error($"Popup: no {typeof(T).Name} at resource path '{resourcePath}'");
                yield break;
            }
            instance = Instantiate(template);
            onLoadedFirst?.Invoke(instance);
        }
        onLoaded?.Invoke(instance);
    }

    public void DebugStack()
    {
        foreach (var box in boxStack) Engine.Log.Info(" =============== " + box.GameObject.Name + " ===============");
    }

    public virtual void ProcessBackBtn()
    {
        if (isLoadingShow || isLockEscape) return;
        if (boxStack.Count > 0)
        {
            boxStack[^1].Close();
            return;
        }
        if (!OpenBoxSave()) OnPressEscapeStackEmpty();
    }

    public virtual void OnPressEscapeStackEmpty()
    {
        currentScene ??= Engine.Scenes.FindObjectOfType<BaseScene>();
        currentScene?.OnEscapeWhenStackBoxEmpty();
    }

    private bool OpenBoxSave()
    {
        bool any = false;
        foreach (var (_, action) in lstActionSaveBox.ToArray())
        {
            action();
            any = true;
        }
        return any;
    }

    /// <summary>A scene load empties the stack without closing anything and reopens the saved boxes.</summary>
    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        currentScene ??= Engine.Scenes.FindObjectOfType<BaseScene>();
        boxStack.Clear();
        OpenBoxSave();
    }

    private void SettingOderLayerPopup()
    {
        int index = 0;
        foreach (var box in boxStack.ToArray()) box.ChangeLayerHandle(ref index);
    }
}
