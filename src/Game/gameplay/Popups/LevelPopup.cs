using Engine;

namespace Borvex;

/// <summary>
/// The stand-in for a level popup whose screen could not be made from its template: a bare box in the gameplay
/// scene that still hands on to the level's flow, so it dies with the scene and the next level gets a new one.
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
