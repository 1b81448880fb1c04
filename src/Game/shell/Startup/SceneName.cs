/*
 * Gives scene names as compile-time strings; note GameplayScene has a lower-case p, unlike
 * GAME_PLAY_SCENE.
 */
namespace Borvex;

/// <summary>The app's scene names.</summary>
public static class SceneName
{
    public const string INIT_SCENE = "InitScene";
    public const string HOME_SCENE = "HomeScene";
    public const string DAILY_SCENE = "DailyScene";
    public const string GAME_PLAY_SCENE = "GameplayScene";
}
