namespace Borvex;

/// <summary>Names of the encrypted save files (with the extension ".txt").</summary>
public static class DataFileNames
{
    public const string BRAIN_CHALLENGE_LEVELS = "BrainChallengeLevels";
    public const string BRAIN_CHALLENGE_REWARD = "BrainChallengeReward";
    public const string NOEL_GIFT = "NoelGift";
    public const string DAILY_QUEST = "DailyQuest";
}
