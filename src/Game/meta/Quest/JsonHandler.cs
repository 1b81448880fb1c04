using Borvex;
using Engine;

namespace Rudek;

/// <summary>Base of the owners of encrypted JSON save files in the persistent data folder.</summary>
public abstract class JsonHandler
{
    protected static string _saveFilePath => GameEngine.Current.Paths.PersistentDataPath;

    /// <summary>Writes <paramref name="content"/> encrypted to "<paramref name="name"/>.txt", atomically; nothing
    /// while the app root does not exist.</summary>
    public static void SaveDefaultToByte(string name, string content)
    {
        if (GameController.Instance == null) return;
        Utils.SaveText(Utils.GetPathDataFile(name, ".txt"), content);
    }
}
