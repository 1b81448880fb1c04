/*
 * Setup fetches the shared popup, and Init picks the animation for the mode and halts the gameplay
 * countdown at once, before the caller's Show. Close, also wired to the OK button, starts the
 * countdown again.
 */
using Borvex;
using Brain.Core;
using Engine;
using Engine.UI;

namespace Brain;

/// <summary>The first-time tutorial of a mini-game kind: its own animation; the countdown stands still while it is open.</summary>
[PopupTemplate(ResourcePath)]
public class TutorialBrainPopup : BaseBox
{
    public const string ResourcePath = "UI/Borvex/TutorialBrainPopup";

    public static TutorialBrainPopup? Instance;

    public Button? OkImageButton;
    public List<DataAnimTutorial> datas = new();

    static TutorialBrainPopup() => GameStatics.RegisterReset(() => Instance = null);

    public static TutorialBrainPopup? Setup(ModeBrain mode)
    {
        if (PopupTemplates.Load(ref Instance, ResourcePath) is not { } popup) return null;
        popup.Init(mode);
        return popup;
    }

    protected override void OnAwake() => OkImageButton?.OnClick.AddListener(Close);

    public void Init(ModeBrain mode)
    {
        // Without a gameplay controller, as in the standalone brain scene, only the animation is
        // chosen.
        if (GameplayController.Instance is { } play)
        {
            play.IsPopupShowing = true;
            play.isCountDown = false;
        }
        // Non-matching entries are switched off too, so a reused popup drops its previous
        // animation; a mode with no entry shows none.
        foreach (var entry in datas) entry.anim?.SetActive(entry.mode == mode);
    }

    public override void Close()
    {
        base.Close();
        if (GameplayController.Instance is { } play)
        {
            play.IsPopupShowing = false;
            // Set to true whatever the value was before Init.
            play.isCountDown = true;
        }
    }
}

/// <summary>The tutorial animation of one mini-game kind.</summary>
[Serializable]
public class DataAnimTutorial
{
    public ModeBrain mode;
    public GameObject? anim;
}
