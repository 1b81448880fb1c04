using System.Numerics;
using Borvex;
using Engine;
using Engine.Tweening;

namespace Rudek;

/// <summary>
/// Press feedback of a button: shrinks by <see cref="_scaleDown"/> on each axis while pressed and springs back
/// to its starting x scale on release, only while the button is interactable. With a caption label it also
/// shows the caption's localised text and re-reads it whenever the language changes.
/// The UI toolkit's pointer events call <see cref="OnPointerDown"/> and <see cref="OnPointerUp"/>.
/// </summary>
public partial class ButtonClick : Behaviour
{
    public IInteractable? SeftButton;
    public float _scaleDown = 0.2f;
    public ITextTarget? SeftText;
    public string SeftTextKey = "";
    public float _oriScale;

    protected override void Start()
    {
        _oriScale = Transform.LocalScale.X;
        if (SeftText == null) return;
        ShowCaption();
        this.RegisterListener(EventID.CHANGE_LANGUAGE, ShowCaption);
    }

    protected override void OnDestroy() => EventDispatcher.Instance.RemoveAllListeners(this);

    public void OnPointerDown()
    {
        if (!IsInteractable) return;
        Transform.TweenScale(new Vector3(-_scaleDown), 0.1f).SetRelative().SetEase(Ease.InOutQuad);
    }

    public void OnPointerUp()
    {
        if (!IsInteractable) return;
        Transform.TweenScale(_oriScale, 0.1f).SetEase(Ease.InOutQuad);
    }

    /// <summary>Its own switch when given, else the UI widget on the same object.</summary>
    private bool IsInteractable => SeftButton != null
        ? SeftButton.Interactable
        : GetComponent<Engine.UI.Selectable>() is not { } widget || widget.IsInteractable();

    private void ShowCaption()
    {
        if (SeftText != null) SeftText.Text = LocalizedTexts.GetText(SeftTextKey);
    }
}
