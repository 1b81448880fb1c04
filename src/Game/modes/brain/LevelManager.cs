using System.Collections;
using Borvex;
using Brain.Core;
using BaseLevel = Brain.Core.BaseLevel;
using TavikGameCore.Poolable;
using Engine.Rendering;
using Engine;

namespace Brain;

/// <summary>The step lists of every brain level, one entry per level in show-number order.</summary>
public class LevelManager : TavikGameCore.ScriptableSingleton<LevelManager>
{
    /// <summary>The folder of the mini-game templates.</summary>
    public const string LevelFolder = "Levels/";

    /// <summary>Where the step lists are loaded from.</summary>
    public const string ResourcePath = ResourceFolder + nameof(LevelManager);

    public List<DataStep> dataLevels = new();

    public static LevelManager? Instance => LoadInstance();

    /// <summary>The level at <paramref name="index"/>; none outside the list.</summary>
    public DataStep? GetDataLevel(int index) => index >= 0 && index < dataLevels.Count ? dataLevels[index] : null;

    /// <summary>
    /// Builds the templates of a level's steps, a step a frame, and queues their art and its backdrop's for upload,
    /// so each step is cloned from a built template and first drawn (even sliding in off-screen) with nothing to send.
    /// </summary>
    public static IEnumerator PrepareSteps(int index)
    {
        var level = Instance?.GetDataLevel(index);
        if (level == null) yield break;
        var content = GameEngine.Current.Content;
        if (level.bgStep != null) content.UploadArtAhead(level.bgStep);
        foreach (var step in level.dataLevels)
        {
            yield return null;
            content.UploadTemplateArtAhead(LevelFolder + step.nameLevel);
        }
    }

    /// <summary>The mini-game template of a step; none, with one error line, when it is missing.</summary>
    public static BaseLevel? GetLevel(string level)
    {
        var engine = GameEngine.Current;
        var template = engine.Resources.Load<GameObject>(LevelFolder + level)?.GetComponent<BaseLevel>();
        if (template == null) engine.Log.Error($"Brain: no mini-game template at 'Levels/{level}'");
        return template;
    }
}
