using Microsoft.Xna.Framework.Input;

namespace Engine.Desktop.Tests;

/// <summary>The phone's 9:16 screen in a window of any shape: where it sits, what is beside it, where clicks land.</summary>
public class PhoneViewportTests
{
    public static TheoryData<int, int, PhoneViewport> Windows => new()
    {
        // window → the phone's screen in it
        { 540, 960, new(0, 0, 540, 960) },
        { 1080, 2400, new(0, 0, 1080, 2400) },
        { 1280, 720, new(437, 0, 405, 720) },
        { 1920, 1080, new(656, 0, 608, 1080) },
        { 541, 960, new(0, 0, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void AWindowWiderThanThePhone_ShowsItCentredAtFullHeight_ANarrowerOneIsThePhoneWhole(int width, int height, PhoneViewport expected)
    {
        var phone = PhoneViewport.Fit(width, height);
        Assert.Equal(expected, phone);
        Assert.Equal(width * 16 <= height * 9, phone.FillsWindow(width, height));
    }
}

/// <summary>The mouse over a phone in a wide window, through the bridge, from a scripted mouse.</summary>
public class PhoneMouseTests
{

    private static MouseState At(int x, int y, bool left) =>
        new(x, y, 0, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    [Fact]
    public void AClickOnThePhone_LandsOnItsScreen_AndAClickOnTheBackdropIsNoTouch()
    {
        using var engine = new GameEngine(new EngineOptions { LogToFile = false });
        var phone = PhoneViewport.Fit(1280, 720);
        (engine.Screen.Width, engine.Screen.Height) = (phone.Width, phone.Height);
        var mouse = new ScriptedMouse { State = At(640, 360, false) };
        var bridge = new InputBridge(mouse) { Viewport = phone };
        string Look(MouseState state, params MouseButtonEdge[] edges)
        {
            mouse.State = state;
            mouse.Edges.AddRange(edges);
            bridge.Poll(engine, true, default);
            engine.Frame(1f / 60f);
            var touch = engine.Input.Touches.Where(t => t.FingerId == 0).ToList();
            return touch.Count == 0 ? "-" : $"{touch[0].Phase} {touch[0].Position.X},{touch[0].Position.Y}";
        }
        Look(At(640, 360, false));

        // A quick click at the phone's top-left corner region: 10 px in from its left edge, 20 px down.
        Assert.Equal("Began 10,700", Look(At(640, 360, false), new(0, true, phone.X + 10, 20), new(0, false, phone.X + 10, 20)));
        Assert.Equal("Ended 10,700", Look(At(640, 360, false)));
        Assert.Equal("-", Look(At(640, 360, false)));

        // Pressed on the backdrop, held, dragged onto the phone and let go there: never a touch.
        Assert.Equal("-", Look(At(100, 300, true), new MouseButtonEdge(0, true, 100, 300)));
        Assert.Equal("-", Look(At(640, 300, true)));
        Assert.Equal("-", Look(At(640, 300, false), new MouseButtonEdge(0, false, 640, 300)));

        // A press seen only by the snapshot, on the backdrop, is none either; one on the phone is.
        Assert.Equal("-", Look(At(1200, 300, true)));
        Assert.Equal("-", Look(At(1200, 300, false)));
        Assert.Equal($"Began {640 - phone.X},{720 - 300}", Look(At(640, 300, true)));

        // A finger dragged off the phone stays on its edge.
        Assert.StartsWith("Moved 404,", Look(At(1270, 300, true)));
        Assert.StartsWith("Ended", Look(At(1270, 300, false)));
    }
}

/// <summary>A wide offscreen window: the phone's frame in the middle, the backdrop at the sides, all in the screenshot.</summary>
[Collection(OffscreenCollection.Name)]
public class PhoneWindowImageTests(OffscreenFixture fx)
{
    [SkippableFact]
    public void AWideWindow_ShowsThePhoneCentred_InADressedBackdrop_AndTheCaptureIsTheWholeWindow()
    {
        Skip.If(fx.Unavailable != null, fx.Unavailable);
        var host = fx.Host!;
        try
        {
            host.KeepsPhoneAspect = true;
            host.Resize(320, 180);
            Assert.Equal((101, 180), (fx.Engine.Screen.Width, fx.Engine.Screen.Height));
            var image = fx.Draw(e =>
            {
                var fill = new GameObject(e, "fill").AddComponent<Engine.Rendering.SpriteRenderer>();
                fill.Sprite = new Engine.Rendering.Sprite(Engine.Rendering.Texture.Solid(10, 10, Color.White), pixelsPerUnit: 2);
                fill.Color = Color.Red;
            });
            Assert.Equal((320, 180), (image.Width, image.Height));
            var phone = PhoneViewport.Fit(320, 180);
            Assert.True(image.GetScreenPixel(160, 90).R > 0.9f && image.GetScreenPixel(phone.X + 1, 5).R > 0.9f, "the frame fills the phone's column");
            // Beside it: violet, not black, not red, and not one flat colour (lit from above, dotted, darker at the corners).
            var side = image.GetScreenPixel(40, 90);
            Assert.True(side.B > side.G && side.R > side.G && side.B > 0.3f, $"the backdrop is {side}");
            var pixels = Enumerable.Range(0, 60).Select(x => image.GetScreenPixel(x, 90)).Concat(Enumerable.Range(0, 180).Select(y => image.GetScreenPixel(30, y))).Distinct().Count();
            Assert.True(pixels > 10, $"the backdrop has {pixels} colours");
            var rim = image.GetScreenPixel(phone.X - 1, 90);
            Assert.True(rim.R < 0.25f && rim.B < 0.25f, $"an ink rim holds the phone: {rim}");
        }
        finally
        {
            host.KeepsPhoneAspect = false;
            host.Resize(OffscreenFixture.Width, OffscreenFixture.Height);
        }
        Assert.Equal((OffscreenFixture.Width, OffscreenFixture.Height), (fx.Engine.Screen.Width, fx.Engine.Screen.Height));
    }
}
