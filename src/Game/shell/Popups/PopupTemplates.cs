using Engine;

namespace Borvex;

/// <summary>
/// Names the resource path of the template a popup class is made from. The content build checks that every path
/// so named has its template, so a popup that code opens can never be missing from the app.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PopupTemplateAttribute(string resourcePath) : Attribute
{
    public string ResourcePath { get; } = resourcePath;
}

/// <summary>
/// Makes a popup from its template in the current scene. The copy is a root of the active scene, so it dies with
/// that scene and the next scene makes a new one.
/// </summary>
public static class PopupTemplates
{
    /// <summary>The popup in the caller's slot, made from its template on first use.</summary>
    public static T? Load<T>(ref T? instance, string resourcePath) where T : BaseBox
    {
        if (instance == null) instance = Create<T>(resourcePath);
        return instance;
    }

    /// <summary>A copy of the template at <paramref name="resourcePath"/>; none, with one error line, when it is missing.</summary>
    public static T? Create<T>(string resourcePath) where T : BaseBox
    {
        var engine = GameEngine.Current;
        var template = engine.Resources.Load<T>(resourcePath);
        if (template == null)
        {
            engine.Log.Error($"Popup: no {typeof(T).Name} at resource path '{resourcePath}'");
            return null;
        }
        return EngineObject.Instantiate(template);
    }
}
