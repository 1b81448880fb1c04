using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.UI;

namespace Brain;

/// <summary>
/// A popup of the standalone brain scene: it opens with its "Open" animation when it has an animator, and closes
/// once (its "Close" animation, then half a second of real time, or at once without one).
/// </summary>
public class Popup : TavikGameCore.MonoCore
{
    public const string OpenState = "Open";
    public const string CloseState = "Close";
    public const float CloseSeconds = 0.5f;
    public const float DelayedCloseSeconds = 0.1f;

    public bool isPause;
    public string openSound = "Popup";
    public SceneEvent onOpen = new();
    public SceneEvent onClose = new();
    public SceneEvent onCloseDone = new();
    public bool isPopupGameWin;
    public Button? btnClose;
    public bool skipClose;
    [NonSerialized] public bool isClosing;
    [NonSerialized] public SkeletonAnimation? animator;

    protected override void Awake() => animator = GetComponent<SkeletonAnimation>();

    public virtual void OnShow()
    {
        GameObject.SetActive(true);
        isClosing = false;
        onOpen.Invoke();
        animator?.PlayAnimation(OpenState, loop: false);
        btnClose?.OnClick.RemoveListener(Close);
        btnClose?.OnClick.AddListener(Close);
    }

    public virtual void OnShowDone() { }

    public virtual void Close()
    {
        if (skipClose || isClosing) return;
        isClosing = true;
        onClose.Invoke();
        if (animator == null)
        {
            Finish();
            return;
        }
        animator.PlayAnimation(CloseState, loop: false);
        StartRoutine(FinishAfter(CloseSeconds));
    }

    private System.Collections.IEnumerator FinishAfter(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        Finish();
    }

    private void Finish()
    {
        onCloseDone.Invoke();
        GameObject.SetActive(false);
    }

    public void DestroyPopup() => Destroy(GameObject);

    /// <summary>Closes after a tenth of a second of real time.</summary>
    public System.Collections.IEnumerator IEClose()
    {
        yield return new WaitForSecondsRealtime(DelayedCloseSeconds);
        Close();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        onOpen.RemoveAllListeners();
        onClose.RemoveAllListeners();
        onCloseDone.RemoveAllListeners();
    }
}
