/*
 * Drives a drag item and a press-feedback button with touches fed into the engine's input, on the
 * canvas the base class sets up. Each test builds boxes in canvas units, converts points with
 * Screen, and steps the harness after a feed so that the pointer events are handled before the
 * asserts.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Rudek;

namespace Game.Tests.Core;

/// <summary>The shared behaviours driven by the UI toolkit's own pointer events.</summary>
public class UIWiredBehaviourTests : CanvasTestBase
{

    [Fact]
    public void DragHandler_FollowsTheFingerInCanvasSpace_AndDropsWhereTheUIRaycastSays()
    {
        var home = Box("home", new Vector2(300, 300), new Vector2(-300, 0));
        var item = Box("item", new Vector2(100, 100), Vector2.Zero, home.Transform);
        var target = Box("target", new Vector2(300, 300), new Vector2(300, 0));
        var wrapper = Box("wrapper", new Vector2(10, 10), new Vector2(0, -600));
        // The item sits at its parent's centre, so the touch at (-300, 0) lands on it.
        var drag = item.GameObject.AddComponent<DragHandler>();
        (drag.parentRect, drag.homeWrapper, drag.targetRect, drag.targetWrapper) = (_canvas.Transform, home.Transform, target.Transform, wrapper.Transform);
        drag.offsetX = drag.offsetY = 0;
        _h.Step();

        _h.Engine.Input.FeedTouchDown(0, Screen(new Vector2(-300, 0)));
        _h.Step();
        Assert.True(drag.dragging);
        // (250, 50) lies inside the target, which spans x 150 to 450 and y -150 to 150, so letting
        // go there counts as a drop on it.
        _h.Engine.Input.FeedTouchMove(0, Screen(new Vector2(250, 50)));
        _h.Step();
        Assert.Equal(new Vector2(250, 50), new Vector2(item.Transform.Position.X, item.Transform.Position.Y));
        _h.Engine.Input.FeedTouchUp(0, Screen(new Vector2(250, 50)));
        _h.Step();
        Assert.Same(wrapper.Transform, item.Transform.Parent);
    }

    [Fact]
    public void ButtonClick_PressFeedbackPlaysOnlyWhileTheButtonIsInteractable()
    {
        var image = Box("button", new Vector2(200, 100), Vector2.Zero);
        var button = image.GameObject.AddComponent<Button>();
        // With the button's own pressed scale at 1, the 0.8 measured below can only come from
        // ButtonClick.
        button.PressedScale = 1f;
        var feedback = image.GameObject.AddComponent<ButtonClick>();
        _h.Step();

        _h.Engine.Input.FeedTouchDown(0, Screen(Vector2.Zero));
        _h.RunFor(0.2f);
        Assert.Equal(0.8f, image.Transform.LocalScale.X, 2);
        _h.Engine.Input.FeedTouchUp(0, Screen(Vector2.Zero));
        _h.RunFor(0.2f);
        Assert.Equal(1f, image.Transform.LocalScale.X, 2);

        button.Interactable = false;
        _h.Engine.Input.FeedTouchDown(0, Screen(Vector2.Zero));
        _h.RunFor(0.2f);
        Assert.Equal(1f, image.Transform.LocalScale.X, 2);
        Assert.NotNull(feedback);
    }
}
