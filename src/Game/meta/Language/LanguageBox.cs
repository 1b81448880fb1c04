using Engine;
using Engine.Rendering;
using Engine.UI;
using Quillon.Localize.Scripts.Internal;

namespace Borvex;

/// <summary>
/// The language list: one entry per supported language, the current one marked. Choosing an entry makes that
/// language current, re-localises the labels on screen, tells the opener and every listener, and closes the list.
/// </summary>
public class LanguageBox : BaseBox
{
    /// <summary>The table's name of Hindi (the system-language value it stands on) and the name shown for it.</summary>
    public const string HindiTableName = "Unknown";
    public const string HindiName = "Hindi";

    /// <summary>The current language's name in the current language, for the settings and pause popups' language row.</summary>
    public static string CurrentLanguageName()
    {
        string language = LocalizedTexts.Current.CurrentLanguage;
        return language == HindiTableName ? HindiName : LocalizedTexts.GetText(language);
    }

    public const float RaiseDelay = 0.2f;
    public const int SortingOrderAbove = 40;

    public static LanguageBox? instance;

    public LanguageSpriteDictionary? flagDict;
    public Transform? parentGroup;
    public LanguageItem? sampleFlagButton;
    public Button? closeButton;
    [NonSerialized] public LanguageItem[] _flagItems = [];

    private Action? _changeLanguageAction;

    public bool IsFisrtInit = true;

    static LanguageBox() => GameStatics.RegisterReset(() => instance = null);

    public static LanguageBox? Setup(Action? changeLanguage)
    {
        if (instance == null) instance = PopupTemplates.Create<LanguageBox>(PathPrefabs.LANGUAGE_BOX);
        instance?.Init(changeLanguage);
        return instance;
    }

    protected override void OnAwake()
    {
        closeButton?.OnClick.AddListener(Close);
        base.OnAwake();
    }

    /// <summary>Raises the list above its opener; the list and the change action are the first opener's.</summary>
    public void Init(Action? changeLanguage)
    {
        Engine.Tweens.DelayedCall(RaiseDelay, () =>
        {
            if (this == null) return;
            var canvas = popupCanvas ?? GetComponent<Canvas>();
            if (canvas != null)
            {
                canvas.OverrideSorting = true;
                canvas.SortingOrder = SortingOrderAbove;
            }
        });
        if (!IsFisrtInit) return;
        IsFisrtInit = false;
        _changeLanguageAction = changeLanguage;
        BuildList();
    }

    private void BuildList()
    {
        if (sampleFlagButton == null || parentGroup == null) return;
        IReadOnlyList<SystemLanguage> languages = flagDict?.Value is { Count: > 0 } listed
            ? listed
            : TavikGameCore.SingletonClass<LocalizeService>.Instance.SupportedLanguage;
        var items = new List<LanguageItem>();
        foreach (var language in languages)
        {
            var item = Instantiate(sampleFlagButton, parentGroup, false);
            item.GameObject.Name = language.ToString();
            item.GameObject.SetActive(true);
            item.Init(language, chosen =>
            {
                OnSelectFlagItem(chosen);
                OnClickLanguage(chosen.LanguageName);
            });
            item.ActiveSelected(item.LanguageName == LocalizedTexts.Current.CurrentLanguage);
            items.Add(item);
        }
        sampleFlagButton.GameObject.SetActive(false);
        _flagItems = [.. items];
    }

    public void OnSelectFlagItem(LanguageItem chosen)
    {
        foreach (var item in _flagItems) item.ActiveSelected(item == chosen);
    }

    public void OnClickLanguage(string language)
    {
        var table = LocalizationTable.Instance;
        if (language != table.CurrentLanguage)
        {
            table.LoadTable(language);
            table.SelectLanguage(language);
        }
        foreach (var label in Engine.Scenes.FindObjectsOfType<LocalizeBehaviour>(includeInactive: true)) label.OnLocalize();
        // Template captions carry their key on a code-written label too; those written by code (no key) stay as set.
        foreach (var label in Engine.Scenes.FindObjectsOfType<Rudek.UILocalizae>(includeInactive: true))
            if (label.Key.Length > 0) label.SetTextWithKey(label.Key);
        foreach (var item in _flagItems) item.WriteText();
        _changeLanguageAction?.Invoke();
        EventDispatcher.Instance.PostEvent(EventID.CHANGE_LANGUAGE);
        Close();
    }

    public override void Show()
    {
        base.Show();
        GameController.Instance?.AdmobAds?.ShowMRec(this);
    }

    public override void Close()
    {
        base.Close();
        GameController.Instance?.AdmobAds?.HideMRec(this);
    }
}

/// <summary>One entry of the language list: the language's name (and its name in the current language), a selection mark.</summary>
public class LanguageItem : Behaviour
{
    public Text? languageText;
    public Image? selectedImage;
    public Sprite? onSprite;
    public Sprite? offSprite;
    public Button? button;

    private SystemLanguage? _language;
    private Action<LanguageItem>? _clickAction;

    public string LanguageName => _language?.ToString() ?? "";

    protected override void Awake() => button?.OnClick.AddListener(OnClickFlagButton);

    public void Init(SystemLanguage language, Action<LanguageItem> clickAction)
    {
        _language = language;
        _clickAction = clickAction;
        WriteText();
    }

    public void ActiveSelected(bool isSelected)
    {
        if (selectedImage != null) selectedImage.Sprite = isSelected ? onSprite : offSprite;
    }

    public void WriteText()
    {
        if (languageText != null && _language is { } language) languageText.Value = GetLanguageText(language.ToString());
    }

    /// <summary>
    /// The language's name in its own script, so a player finds their language whatever is current; then, for any
    /// language but the current one, two spaces and its name in the current language.
    /// </summary>
    public static string GetLanguageText(string language)
    {
        string name = language == LanguageBox.HindiTableName ? LanguageBox.HindiName : language;
        string own = OwnNames.GetValueOrDefault(name, name);
        if (language == LocalizedTexts.Current.CurrentLanguage) return own;
        string local = LocalizedTexts.Current.CurrentLanguage == LocalizationTable.English ? name : LocalizedTexts.GetText(name);
        return local == own ? own : $"{own}  ({local})";
    }

    /// <summary>Each language's name for itself.</summary>
    private static readonly Dictionary<string, string> OwnNames = new()
    {
        ["English"] = "English", ["French"] = "Français", ["German"] = "Deutsch", ["Spanish"] = "Español",
        ["Italian"] = "Italiano", ["Portuguese"] = "Português", ["Russian"] = "Русский", ["Turkish"] = "Türkçe",
        ["Indonesian"] = "Bahasa Indonesia", ["Vietnamese"] = "Tiếng Việt", ["Chinese"] = "中文", ["Japanese"] = "日本語",
        ["Korean"] = "한국어", ["Thai"] = "ไทย", ["Arabic"] = "العربية", [LanguageBox.HindiName] = "हिन्दी",
    };

    public void OnClickFlagButton()
    {
        _clickAction?.Invoke(this);
        GameController.Instance?.MusicManager?.PlayButtonSound();
    }
}
