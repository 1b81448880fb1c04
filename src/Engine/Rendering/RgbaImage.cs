namespace Engine.Rendering;

/// <summary>Pixels read back from a drawn frame: RGBA bytes, first row at the top.</summary>
public sealed class RgbaImage(int width, int height, byte[] pixels)
{
    public int Width { get; } = width;

    public int Height { get; } = height;

    public byte[] Pixels { get; } = pixels;

    /// <summary>The colour at screen pixel (x, y) with the origin at the bottom left, as the engine's screen has it.</summary>
    public Color GetScreenPixel(int x, int y)
    {
        int row = Height - 1 - y;
        int i = (row * Width + x) * 4;
        return new Color(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    public void SavePng(string path)
    {
        if (Directory.Exists(path)) throw new IOException($"{Path.GetFullPath(path)} is a folder; give a file name");
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(Pixels, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }
}

/// <summary>Reads back what was drawn; the backend fills it (offscreen or windowed).</summary>
public interface IFrameCapture
{
    /// <summary>The pixels of the last frame drawn, or null when nothing has been drawn yet.</summary>
    RgbaImage? CaptureLastFrame();
}

/// <summary>Renders a frame off the screen on demand (one camera's view, no interface); the backend fills it.</summary>
public interface ICameraCapture
{
    /// <summary>The pixels of <paramref name="frame"/> drawn into a target of its size, top row first.</summary>
    RgbaImage RenderOffscreen(RenderFrame frame);
}
