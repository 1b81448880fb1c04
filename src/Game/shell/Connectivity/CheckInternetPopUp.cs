using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Borvex;

/// <summary>
/// The "no internet" notice: one OK button on a board that scales in (game time) and out. It is not a stacked box:
/// it takes no input lock and survives scene loads until OK. At most one shows at a time.
/// </summary>
public class CheckInternetPopUp : Behaviour
{
    public const float ScaleDuration = 0.4f;

    public Button? okButton;
    public Transform? board;

    private static CheckInternetPopUp? _showing;

    static CheckInternetPopUp() => GameStatics.RegisterReset(() => _showing = null);

    /// <summary>The copy on screen, or null.</summary>
    public static CheckInternetPopUp? Showing => _showing != null ? _showing : null;

    /// <summary>Creates the notice from its template unless one is already up.</summary>
    public static CheckInternetPopUp? Open()
    {
        if (Showing is { } up) return up;
        var engine = GameEngine.Current;
        var template = engine.Resources.Load<GameObject>(PathPrefabs.CHECK_INTERNET_POP_UP);
        if (template == null)
        {
            engine.Log.Error($"Popup: no check-internet notice at resource path '{PathPrefabs.CHECK_INTERNET_POP_UP}'");
            return null;
        }
        return Instantiate(template).GetComponent<CheckInternetPopUp>();
    }

    protected override void Awake()
    {
        _showing ??= this;
        okButton?.OnClick.AddListener(OnClickOk);
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        if (board == null) return;
        board.LocalScale = Vector3.Zero;
        board.TweenScale(1f, ScaleDuration).SetEase(Ease.OutBack).SetLink(GameObject);
    }

    protected override void OnDestroy()
    {
        if (_showing == this) _showing = null;
    }

    private void OnClickOk()
    {
        if (okButton != null) okButton.Interactable = false;
        if (!Reachability.IsOnline) WifiSettings.Open(Engine.Log);
        if (board == null)
        {
            Destroy(GameObject);
            return;
        }
        board.TweenScale(0f, ScaleDuration).SetEase(Ease.InBack).SetLink(GameObject).OnComplete(() => Destroy(GameObject));
    }
}
