using Engine;

namespace Borvex;

/// <summary>The home tab: its daily-reward badge shows while today's reward is unclaimed.</summary>
public class HomeScreen : Behaviour
{
    public GameObject? NotyDailyRewardObject;

    public void CheckNotyDailyReward() => NotyDailyRewardObject?.SetActive(!GameData.IsClaimedDailyReward);
}
