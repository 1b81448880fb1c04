using Engine;

namespace Borvex;

/// <summary>Makes a shell popup from its resource path; a path that holds no such popup is one log line.</summary>
internal static class ShellPopupLoader
{
    public static T? Make<T>(string path) where T : BaseBox
    {
        var engine = GameEngine.Current;
        var template = engine.Resources.Load<T>(path);
        if (template != null) return EngineObject.Instantiate(template);
        engine.Log.Error($"Popup: no {typeof(T).Name} at resource path '{path}'");
        return null;
    }
}
