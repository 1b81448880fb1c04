using System.Collections;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>A self-contained loading screen: loads "GamePlay" in the background, filling the bar as it goes, while the label's dots cycle.</summary>
public class StartLoading : Behaviour
{
    public const string SceneToLoad = "GamePlay";
    public const float ReportedBeforeReady = 0.9f;
    private static readonly string[] Labels = ["LOADING .", "LOADING ..", "LOADING ..."];
    private static readonly WaitForSeconds OneSecond = new(1f);

    public Text txtLoading = null!;
    public Image progressBar = null!;

    protected override void Start()
    {
        Engine.Time.TargetFrameRate = 60;
        progressBar.FillAmount = 0f;
        StartRoutine(LoadScene());
        StartRoutine(CycleLabel());
    }

    private IEnumerator LoadScene()
    {
        var load = Engine.Scenes.LoadSceneAsync(SceneToLoad);
        if (load == null)
        {
            Engine.Log.Error($"Loading screen: no scene named '{SceneToLoad}'");
            yield break;
        }
        while (!load.IsDone)
        {
            progressBar.FillAmount = BarFill(load.Progress);
            yield return null;
        }
    }

    /// <summary>The bar for a load's progress: the engine reports up to 0.9 while loading.</summary>
    public static float BarFill(float progress) => Math.Clamp(progress / ReportedBeforeReady, 0f, 1f);

    private IEnumerator CycleLabel()
    {
        for (int i = 0; ; i = (i + 1) % Labels.Length)
        {
            txtLoading.Value = Labels[i];
            yield return OneSecond;
        }
    }
}
