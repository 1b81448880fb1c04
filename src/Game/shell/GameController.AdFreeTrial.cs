using System.Collections;
using Engine;

namespace Borvex;

public partial class GameController
{
    public const int TryRemoveAdsSeconds = 180;
    private const int TryRemoveAdsStep = 2;

    /// <summary>
    /// Starts the ad-free trial's countdown: 180 s of scaled time in steps of 2 s. It runs on the facade, which
    /// lives on this root object, so a root controller held inactive (as in a developer scene) still counts.
    /// </summary>
    public void CountTime() => (AdmobAds ?? (Behaviour)this).StartRoutine(CountDownTryRemoveAds());

    private IEnumerator CountDownTryRemoveAds()
    {
        int left = TryRemoveAdsSeconds;
        while (left > 0)
        {
            left -= TryRemoveAdsStep;
            yield return new WaitForSeconds(TryRemoveAdsStep);
        }
        UseProfile.IsTryRemoveAds = false;
        // The MREC's units went with the trial's start; making them again lets it show without a restart.
        AdmobAds?.RestoreMrecAfterTrial();
    }
}
