using Engine;

namespace Borvex;

/// <summary>
/// Makes a popup of a level in play on first use. Until the popups have their screens, each is a bare box in
/// the gameplay scene, so it dies with the scene and the next level gets a new one.
/// </summary>
internal static class LevelPopup
{
    public static T Make<T>(ref T? instance) where T : BaseBox
    {
        if (instance == null)
        {
            var go = new GameObject(typeof(T).Name);
            go.SetActive(false);
            instance = go.AddComponent<T>();
        }
        return instance;
    }
}
