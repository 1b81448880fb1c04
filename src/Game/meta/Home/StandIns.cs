using Borvex;
using Engine;

// The least of the home's neighbours that are built elsewhere: the daily puzzle's calendar and the Halloween
// track. Each keeps the name and entry point the home calls; the owners replace them.

namespace Borvex
{
    /// <summary>The Halloween track popup; none is drawn yet.</summary>
    public class HlwLevelPopup : BaseBox
    {
        public static HlwLevelPopup? Setup() => null;
    }

    /// <summary>The Halloween track's saved progress; nothing is kept yet.</summary>
    public static class HlwDataHandler
    {
        public static void IncreaseCompletedLevel() { }
    }
}

namespace Daily
{
    /// <summary>The daily puzzle's calendar: nothing to claim and no won puzzle until the mode exists and sets them.</summary>
    public static class LevelManagerDaily
    {
        internal static bool Claimable, PlaySuccess;

        static LevelManagerDaily() => GameStatics.RegisterReset(() => Claimable = PlaySuccess = false);

        public static bool CanClaim() => Claimable;

        public static bool IsPlaySuccess() => PlaySuccess;
    }

    /// <summary>The daily puzzle's calendar popup; none is drawn yet.</summary>
    public class PopupDailyReward : BaseBox
    {
        public static PopupDailyReward? Setup(Action? onClose) => null;
    }
}
