using Engine;

namespace Borvex;

/// <summary>
/// Makes a popup from its template on first use and keeps it in the caller's slot. The copy is a root of the
/// active scene, so it dies with that scene and the next scene makes a new one. A missing template is one log line.
/// </summary>
internal static class LevelPopupLoader
{
    public static T? Load<T>(ref T? instance, string path) where T : BaseBox
    {
        if (instance == null) instance = ShellPopupLoader.Make<T>(path);
        return instance;
    }
}
