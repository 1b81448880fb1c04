using System.Collections;
using Engine;

namespace Borvex;

/// <summary>
/// A timed opening conversation of three bubbles, with no level code: the first bubble shows, the second joins it,
/// both give way to the third, which then goes. It starts with its object, runs in game time, and neither locks
/// input nor holds the countdown; disabling or destroying the object stops it where it is.
/// </summary>
public class FirstDialog : Behaviour
{
    public const float FirstAppearSeconds = 1f;
    public const float DelaySeconds = 4f;

    public GameObject? speechGroup;
    public GameObject? speechGroup2;
    public GameObject? speechGroup3;

    protected override void Start() => PlaySpeech();

    public void PlaySpeech() => StartRoutine(Delay(FirstAppearSeconds, DelaySeconds));

    private IEnumerator Delay(float firstAppear, float delay)
    {
        speechGroup?.SetActive(true);
        yield return Rudek.WaitCache.GetWaitForSeconds(firstAppear);
        speechGroup2?.SetActive(true);
        yield return Rudek.WaitCache.GetWaitForSeconds(delay);
        speechGroup?.SetActive(false);
        speechGroup2?.SetActive(false);
        speechGroup3?.SetActive(true);
        yield return Rudek.WaitCache.GetWaitForSeconds(delay);
        speechGroup3?.SetActive(false);
    }
}
