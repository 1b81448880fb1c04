using System.Collections;
using Engine;

namespace Borvex;

/// <summary>
/// The loading canvas: it covers the screen while a scene loads. The first open of the app also waits for the
/// level catalogue's first load and then 2 s more before the scene shows.
/// </summary>
public class Loading : Behaviour
{
    public const float FirstOpenHoldSeconds = 2f;

    /// <summary>The object shown while loading (the canvas).</summary>
    public GameObject? loadingCanvas;

    /// <summary>Runs once at the next close of the canvas, then is cleared; a later setting replaces one that has not run.</summary>
    public Action? ActionCloseLoading;

    public IEnumerator StartLoadScene(string sceneName)
    {
        var root = GameController.Instance;
        loadingCanvas?.SetActive(true);
        Engine.Log.Notice($"Loading scene: {sceneName}");
        var load = Engine.Scenes.LoadSceneAsync(sceneName);
        if (load == null)
        {
            Close(root);
            yield break;
        }
        load.AllowSceneActivation = false;
        if (root != null && root.IsFirstOpenGame)
        {
            while (!root.IsWaitRemoteConfigTimeDone) yield return null;
            yield return new WaitForSecondsRealtime(FirstOpenHoldSeconds);
        }
        load.AllowSceneActivation = true;
        while (!load.IsDone) yield return null;
        Close(root);
    }

    private void Close(GameController? root)
    {
        loadingCanvas?.SetActive(false);
        if (root == null) return;
        root.IsLoadingCanvas = false;
        root.IsFirstOpenGame = false;
        var closeAction = ActionCloseLoading;
        ActionCloseLoading = null;
        closeAction?.Invoke();
    }
}
