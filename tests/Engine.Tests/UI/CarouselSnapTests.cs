/*
 * Drives a three-page carousel through UI frames to check the timing of a snap, its giving way to
 * a finger, and its allocations. The constructor builds the view, the content and the pages, and
 * steps once so that they are laid out before a test turns a page. The tests read the content's
 * anchored X: the view is 500 wide, so page n rests at -500 * n.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>How a carousel's snap moves its pages, and what turning pages costs a frame.</summary>
[Collection(AllocationProbeCollection.Name)]
public class CarouselSnapTests : IDisposable
{
    private readonly UIHarness _ui = new();
    private readonly SnapCarousel _carousel;
    private readonly RectTransform _content;

    public CarouselSnapTests()
    {
        var view = _ui.Image("carousel", new Vector2(500, 300));
        _carousel = view.GameObject.AddComponent<SnapCarousel>();
        _content = _ui.Rect("pages", Vector2.Zero, view.RectTransform);
        for (int i = 0; i < 3; i++) _ui.Image($"page {i}", Vector2.One, _content);
        _carousel.Content = _content;
        _carousel.SnapDuration = 0.2f;
        _ui.H.Step();
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void ASnap_EasesOutOverItsDuration_AndRestsOnThePage()
    {
        _carousel.GoToPage(1);
        Assert.True(_carousel.IsSnapping);
        _ui.H.Step(); // a twelfth of the time in: out-quad is well ahead of linear
        // A snap of 0.2 s takes twelve frames. Out-quad gives 1 - (11/12)² = 0.16 after the first,
        // about -80, where linear would be near -42.
        Assert.InRange(_content.AnchoredPosition.X, -85f, -75f);

        _ui.H.Step(5); // half way in time, three quarters of the way
        Assert.Equal(-375f, _content.AnchoredPosition.X, 0.5f);

        _ui.H.Step(8);
        Assert.False(_carousel.IsSnapping);
        Assert.Equal(-500f, _content.AnchoredPosition.X);

        _carousel.GoToPage(0, animate: false);
        Assert.False(_carousel.IsSnapping);
        Assert.Equal(0f, _content.AnchoredPosition.X);
    }

    [Fact]
    public void ADragDuringASnap_TakesThePagesFromIt()
    {
        _carousel.GoToPage(2);
        _ui.H.Step(2);

        _ui.Engine.Input.FeedTouchDown(0, _ui.Screen(Vector2.Zero));
        _ui.H.Step();
        _ui.Engine.Input.FeedTouchMove(0, _ui.Screen(new Vector2(-30, 0)));
        _ui.H.Step();
        _ui.Engine.Input.FeedTouchMove(0, _ui.Screen(new Vector2(-60, 0)));
        _ui.H.Step();
        float held = _content.AnchoredPosition.X;
        // Twenty frames outlast the whole snap, so if it were still running it would have pulled
        // the held pages on to page 2.
        _ui.H.Step(20);

        Assert.False(_carousel.IsSnapping);
        Assert.Equal(held, _content.AnchoredPosition.X);
        Assert.InRange(held, -700f, -100f);
        _ui.Engine.Input.FeedTouchUp(0, _ui.Screen(new Vector2(-60, 0)));
    }

    [Fact]
    public void TurningAPageEverySecond_AllocatesNothing()
    {
        // Two turns before measuring let one-time allocations, such as caches and first-use code,
        // happen outside the count.
        for (int turn = 0; turn < 2; turn++)
        {
            _carousel.GoToPage((_carousel.CurrentPage + 1) % _carousel.PageCount);
            _ui.H.Step(60);
        }

        // Counts the bytes allocated by this thread only, so work on other threads does not
        // disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int turn = 0; turn < 6; turn++)
        {
            _carousel.GoToPage((_carousel.CurrentPage + 1) % _carousel.PageCount);
            _ui.H.Step(60);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Eight turns from page 0 over three pages end on page 2, which proves that the pages
        // really turned while nothing was allocated.
        Assert.Equal(2, _carousel.CurrentPage);
        Assert.Equal(0, allocated);
    }
}
