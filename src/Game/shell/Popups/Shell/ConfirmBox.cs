/*
 * Shows a question or notice in one shared box that callers refill for each message. A caller
 * first gets the box from Setup, then calls one of the AddMessage methods, which set the texts,
 * rebind the buttons and choose which of them are visible. A button click closes the box before
 * running its action, and each close plays a shrink of the panel that ends with the one-time hide
 * action. The bare congratulation box below shares only the create-once pattern.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>A message box with yes, no and close buttons.</summary>
public class ConfirmBox : BaseBox
{
    public static ConfirmBox? instance;

    public Action? moreActionOff;
    public Action? actionCloseButton;
    public Action? actionHide;
    public Button yesBtn = null!;
    public Text textYes = null!;
    public Button noBtn = null!;
    public Text textNo = null!;
    public Button closeBtn = null!;
    public Text titleText = null!;
    public Text messegerText = null!;

    /// <summary>
    /// Runs before the first access to the slot, so the reset that empties it is registered before
    /// a box can be stored.
    /// </summary>
    static ConfirmBox() => GameStatics.RegisterReset(() => instance = null);

    /// <summary>Makes the box on first use, opens it and returns it.</summary>
    public static ConfirmBox? Setup()
    {
        if (instance == null) instance = PopupTemplates.Create<ConfirmBox>(PathPrefabs.CONFIRM_POPUP);
        instance?.GameObject.SetActive(true);
        return instance;
    }

    /// <summary>
    /// An empty label falls back to "Yes" or "No", so labels from an earlier message do not linger
    /// on the shared box.
    /// </summary>
    public void AddMessageYesNo(string title, string message, Action? actionYes, Action? actionNo, string textYes = "", string textNo = "")
    {
        SetTexts(title, message);
        Bind(yesBtn, actionYes);
        this.textYes.Value = textYes.Length == 0 ? "Yes" : textYes;
        Bind(noBtn, actionNo);
        this.textNo.Value = textNo.Length == 0 ? "No" : textNo;
        closeBtn.GameObject.SetActive(false);
    }

    public void AddMessageYes(string title, string message, Action? actionYes)
    {
        SetTexts(title, message);
        Bind(yesBtn, actionYes);
        noBtn.GameObject.SetActive(false);
        closeBtn.GameObject.SetActive(false);
    }

    public void AddMessageYesHasCloseBtn(string title, string message, Action? actionYes)
    {
        AddMessageYes(title, message, actionYes);
        // Has to follow AddMessageYes, which hides the close button.
        closeBtn.GameObject.SetActive(true);
    }

    /// <summary>The close button's action (authored on the template): the box's close action, then the close.</summary>
    [Bindable]
    public void OnClickClose()
    {
        actionCloseButton?.Invoke();
        Close();
    }

    protected override void DoClose()
    {
        base.DoClose();
        // Stays set after running, unlike actionHide, so it runs again on later closes until a
        // caller replaces it.
        moreActionOff?.Invoke();
        if (mainPanel == null) return;
        mainPanel.LocalScale = Vector3.One;
        mainPanel.TweenScale(0f, 0.5f).SetEase(Ease.InBack).SetUpdate(true).OnComplete(() =>
        {
            // Back to full size, so the next appear grows the panel to 1.
            mainPanel.LocalScale = Vector3.One;
            var hide = actionHide;
            // Cleared before the call, so the action runs once and may itself set a new actionHide
            // without losing it.
            actionHide = null;
            hide?.Invoke();
        });
    }

    private void SetTexts(string title, string message)
    {
        titleText.Value = title;
        messegerText.Value = message;
    }

    /// <summary>
    /// Old listeners are dropped first, because the box is reused and a click would otherwise also
    /// run the previous message's action. Closing comes before the action so that a box opened by
    /// the action is not closed by the same click.
    /// </summary>
    private void Bind(Button button, Action? action)
    {
        button.GameObject.SetActive(true);
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() =>
        {
            Close();
            action?.Invoke();
        });
    }
}

/// <summary>A bare congratulation box.</summary>
public class CongratulationBox : BaseBox
{
    public static CongratulationBox? instance;

    static CongratulationBox() => GameStatics.RegisterReset(() => instance = null);

    /// <summary>Makes the box on first use and returns it without opening it.</summary>
    public static CongratulationBox? Setup(bool isSaveBox = false, Action? actionOpenBoxSave = null)
    {
        if (instance == null) instance = PopupTemplates.Create<CongratulationBox>(PathPrefabs.REWARD_CONGRATULATION_BOX);
        return instance;
    }

    public void Init() { }

    public void InitState() { }
}
