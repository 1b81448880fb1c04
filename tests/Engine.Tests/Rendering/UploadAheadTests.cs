using Engine.Rendering;
using TestKit;

namespace Engine.Tests.Rendering;

/// <summary>Textures asked to be uploaded ahead: handed to a backend that uploads them, dropped without one, each once.</summary>
public class UploadAheadTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public UploadAheadTests() => _h.LoadScene("Main");

    public void Dispose() => _h.Dispose();

    /// <summary>Uploads one texture a frame, as a slow budget would.</summary>
    private sealed class OneAFrame : IRenderBackend, ITextureUploader
    {
        public List<Texture> Uploaded { get; } = new();

        public void Render(RenderFrame frame) { }

        public void UploadAhead(Queue<Texture> pending) => Uploaded.Add(pending.Dequeue());
    }

    private sealed class DrawOnly : IRenderBackend
    {
        public void Render(RenderFrame frame) { }
    }

    [Fact]
    public void AnUploadingBackend_TakesTheQueueOverFrames_InOrder_EachTextureOnce()
    {
        var backend = new OneAFrame();
        _h.Engine.Rendering.Backend = backend;
        Texture a = Texture.Solid(2, 2, Color.White), b = Texture.Solid(2, 2, Color.White);
        _h.Engine.Rendering.UploadAhead(a);
        _h.Engine.Rendering.UploadAhead(b);
        _h.Engine.Rendering.UploadAhead(a);
        Assert.Equal(2, _h.Engine.Rendering.UploadsAhead);
        _h.Step();
        Assert.Equal(1, _h.Engine.Rendering.UploadsAhead);
        _h.Step();
        _h.Step();
        Assert.Equal(0, _h.Engine.Rendering.UploadsAhead);
        Assert.Equal([a, b], backend.Uploaded);
        // Once the queue has run dry a texture may be asked for again (its GPU copy may have been given back).
        _h.Engine.Rendering.UploadAhead(a);
        Assert.Equal(1, _h.Engine.Rendering.UploadsAhead);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WithoutAnUploadingBackend_RequestsAreDroppedAtTheNextFrame(bool drawOnlyBackend)
    {
        if (drawOnlyBackend) _h.Engine.Rendering.Backend = new DrawOnly();
        _h.Engine.Rendering.UploadAhead(Texture.Solid(2, 2, Color.White));
        _h.Step();
        Assert.Equal(0, _h.Engine.Rendering.UploadsAhead);
    }
}
