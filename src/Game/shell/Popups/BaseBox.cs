using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The base of every popup and full-screen box. Showing locks the player's input and activates the box, which
/// pushes it on the popup stack (unless <see cref="isNotStack"/>) and scales its panel in; closing takes it off
/// the stack, hides it and releases the input 100 ms later. A popup draws on its own canvas on the "Popup"
/// sorting layer at the order the stack gives it.
/// </summary>
public abstract class BaseBox : Behaviour
{
    public const string PopupSortingLayer = "Popup";
    public const int InputReleaseDelayMs = 100;
    public const float AppearDuration = 0.5f;

    public RectTransform? mainPanel;
    public RectTransform? contentPanel;
    public bool isNotStack;
    public bool isPopup;
    public bool isAnim;
    public Canvas? popupCanvas;
    public CanvasGroup? canvasGroupPanel;
    public bool isBoxSave;
    public string iDPopup = "";
    public Action? OnCloseBox;
    public Action<int>? OnChangeLayer;
    public Action? actionOpenSaveBox;

    protected BaseBox() => isAnim = true;

    /// <summary>The creation step: the box's own canvas goes on the "Popup" layer through the main camera; an authored panel tween runs in real time.</summary>
    protected sealed override void Awake()
    {
        popupCanvas = GetComponent<Canvas>();
        if (popupCanvas != null && isPopup)
        {
            popupCanvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            popupCanvas.WorldCamera = Camera.Main;
            popupCanvas.SortingLayerName = PopupSortingLayer;
        }
        if (mainPanel != null && mainPanel.GameObject.GetComponent<TweenPlayer>() is { } authored)
        {
            isAnim = false;
            authored.Unscaled = true;
        }
        OnAwake();
    }

    public virtual void SetIDPopup() => iDPopup = GetType().FullName ?? GetType().Name;

    public string GetIDPopup() => iDPopup;

    public virtual T? SetupBase<T>(bool isSaveBox = false, Action? actionOpenBoxSave = null) where T : BaseBox
    {
        InitBoxSave(isSaveBox, actionOpenBoxSave);
        return null;
    }

    public void InitBoxSave(bool isBoxSave, Action? actionOpenSaveBox)
    {
        this.isBoxSave = isBoxSave;
        this.actionOpenSaveBox = actionOpenSaveBox;
    }

    protected virtual void OnAwake() { }

    protected override void OnEnable()
    {
        if (!isNotStack)
        {
            if (!isPopup && canvasGroupPanel != null) canvasGroupPanel.BlocksRaycasts = false;
            Controller?.AddNewBackObj(this);
        }
        SetIDPopup();
        DoAppear();
        OnStart();
    }

    protected virtual void DoAppear()
    {
        if (!isAnim || mainPanel == null) return;
        float scale = mainPanel.LocalScale.X;
        mainPanel.LocalScale = Vector3.Zero;
        mainPanel.TweenScale(scale, AppearDuration).SetEase(Ease.OutBack).SetUpdate(true).SetLink(GameObject);
    }

    protected virtual void OnStart() { }

    public virtual void Show()
    {
        EventManager.RaiseDisablePlayerActivities(true);
        GameObject.SetActive(true);
    }

    public virtual void SaveBox()
    {
        if (isBoxSave && actionOpenSaveBox != null) Controller?.AddBoxSave(iDPopup, actionOpenSaveBox);
    }

    public virtual void RemoveSaveBox() => Controller?.RemoveBoxSave(iDPopup);

    public virtual void Close()
    {
        ScheduleInputRelease();
        if (!isNotStack) Controller?.Remove(this);
        DoClose();
    }

    public virtual void CloseToPoint(Vector3 point)
    {
        ScheduleInputRelease();
        if (!isNotStack) Controller?.Remove(this);
        DoCloseToPoint(point);
    }

    protected virtual void DoClose()
    {
        GameObject.SetActive(false);
        if (!isPopup && canvasGroupPanel != null) canvasGroupPanel.BlocksRaycasts = true;
    }

    protected virtual void DoCloseToPoint(Vector3 point) => DoClose();

    protected override void OnDisable()
    {
        if (OnCloseBox != null)
        {
            var callback = OnCloseBox;
            OnCloseBox = null;
            callback();
        }
        Controller?.actionOnClosedOneBox?.Invoke();
    }

    public virtual bool IsActive() => true;

    /// <summary>Runs <see cref="OnCloseBox"/> without clearing it and destroys the box's object.</summary>
    public void DestroyBox()
    {
        OnCloseBox?.Invoke();
        Destroy(GameObject);
    }

    /// <summary>Takes the box's place in the drawing order: a popup draws at <paramref name="index"/> + 20 and moves the index on by 40.</summary>
    public void ChangeLayerHandle(ref int index)
    {
        if (isPopup && popupCanvas != null)
        {
            popupCanvas.SortingOrder = index + BoxController.BASE_INDEX_LAYER;
            OnChangeLayer?.Invoke(Engine.Rendering.SortingLayers.ValueOf(popupCanvas.SortingLayerName));
            index += 40;
        }
        else if (!isPopup && contentPanel != null) Transform.SetAsLastSibling();
    }

    private static BoxController? Controller => BoxController.Instance;

    /// <summary>The release waits on its own, not on the box: it lands even when the box is destroyed meanwhile.</summary>
    private void ScheduleInputRelease()
    {
        var delays = Engine.Delays;
        _ = Release();
        async Task Release()
        {
            await delays.Wait(InputReleaseDelayMs, CancellationToken.None);
            EventManager.RaiseDisablePlayerActivities(false);
        }
    }
}
