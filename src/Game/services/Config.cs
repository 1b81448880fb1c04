namespace Borvex;

/// <summary>Build constants: version, application id and the links the game opens.</summary>
public static class Config
{
    public const int versionCode = 2025291201;
    public const string versionName = "1.5.1";
    public const string productName = "Borvex";
    public const string package_name = "com.nuvik.borvexing.puzzle.game";
    public const string OPEN_LINK_RATE = "market://details?id=" + package_name;
    public const string LinkPolicy = "https://borvex.example/privacy-policy";
    public const string LinkTermOfUse = "https://borvex.example/terms-of-use";
    public const string LinkTikTok = "https://borvex.example/video-page";
    public const string LinkFacebook = "https://borvex.example/group-page";

    public static int VersionCodeAll => versionCode / 100;

    /// <summary>The version code of the first installed build, recorded by the first call.</summary>
    public static int VersionFirstInstall
    {
        get
        {
            int stored = PrefStore.Prefs.GetInt("VERSION_FIRST_INSTALL", 0);
            if (stored != 0) return stored;
            PrefStore.SetInt("VERSION_FIRST_INSTALL", versionCode, flush: false);
            return versionCode;
        }
    }
}
