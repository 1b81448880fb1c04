/*
 * Counts a timer down by frame time in a routine begun in Start, and turns the page and refills
 * the timer when it runs out. The pointer handlers only set IsPause, which the routine reads each
 * frame.
 */
using System.Collections;
using Engine;
using Engine.UI;

namespace Borvex;

/// <summary>Turns a snapping carousel one page every <see cref="MaxTime"/> seconds, resting while the pointer is over it.</summary>
public class AutoScroll : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public float MaxTime = 4f;
    public SnapCarousel? Carousel;
    [NonSerialized] public float TimeAutoScroll;
    public bool IsAuto = true;
    [NonSerialized] public bool IsPause;

    protected override void Start()
    {
        TimeAutoScroll = MaxTime;
        StartRoutine(Advance());
    }

    private IEnumerator Advance()
    {
        // Clearing IsAuto ends the routine for good; setting it again does not restart it.
        while (IsAuto)
        {
            if (!IsPause)
            {
                TimeAutoScroll -= Engine.Time.DeltaTime;
                if (TimeAutoScroll <= 0f)
                {
                    TimeAutoScroll = MaxTime;
                    // Wraps from the last page to the first: with 4 pages, (3 + 1) % 4 is 0. The
                    // count is checked first because a remainder by zero throws.
                    if (Carousel != null && Carousel.PageCount > 0) Carousel.GoToPage((Carousel.CurrentPage + 1) % Carousel.PageCount);
                }
            }
            yield return null;
        }
    }

    public void PauseAutoScroll() => IsPause = true;

    public void ResumeAutoScroll()
    {
        if (!IsPause) return;
        IsPause = false;
        // The page gets its full time again after a pause, not what was left.
        TimeAutoScroll = MaxTime;
    }

    public void OnPointerEnter(PointerEventData e) => PauseAutoScroll();

    public void OnPointerExit(PointerEventData e) => ResumeAutoScroll();
}
