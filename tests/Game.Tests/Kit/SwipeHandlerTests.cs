using System.Numerics;
using Borvex;
using Rudek;

namespace Game.Tests.Kit;

/// <summary>The swipe detectors, read on the release frame.</summary>
public class SwipeHandlerTests : KitFixture
{
    private DragNgangCheck Horizontal(float threshold = 1f)
    {
        var check = Boxed("Row", new Vector2(1, 1)).AddComponent<DragNgangCheck>();
        check._threshhold = threshold;
        check._swipeLeft!.AddListener(Note("left"));
        check._swipeRight!.AddListener(Note("right"));
        return check;
    }

    [Fact]
    public void AHorizontalSwipe_RaisesItsSide()
    {
        Horizontal();
        Swipe(new Vector2(1, 1), new Vector2(3, 1));
        Swipe(new Vector2(1, 1), new Vector2(-1, 1.5f));
        Assert.Equal(["right", "left"], Journal);
    }
}
