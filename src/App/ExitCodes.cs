namespace Borvex.App;

/// <summary>How the program ended, one status per kind of trouble so scripts can tell them apart.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The game started and then failed during a frame.</summary>
    public const int RunFailed = 1;
    public const int BadOptions = 2;
    /// <summary>The data folder is a file, cannot be created or takes no files.</summary>
    public const int DataFolder = 3;
    /// <summary>No display, or the window and graphics could not start.</summary>
    public const int NoGraphics = 4;
    public const int ScreenshotFailed = 5;
    /// <summary>Anything else that stopped the game before its first frame.</summary>
    public const int StartFailed = 6;
    /// <summary>The level catalogue could not be loaded (a damaged or missing default pack, an unusable cache).</summary>
    public const int NoCatalogue = 7;
    /// <summary>The run went on, but a scene it loaded failed to build.</summary>
    public const int SceneLoadFailed = 8;
}
