using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// What a window wider than the phone shows beside it: the game's violet, lit from above, with a soft lattice of
/// light dots, darkening toward the window's corners, and the phone set into it with an ink rim and a soft shadow.
/// Painted once per window size, in the house palette.
/// </summary>
public static class Backdrop
{
    private static readonly Vector3 Top = Rgb(0x9b6fd6), Bottom = Rgb(0x7a52b3), Ink = Rgb(0x2b2233), Shine = Rgb(0xffffff);
    private const float DotSpacing = 56f, DotRadius = 9f, DotAlpha = 0.12f;
    private const float VignetteStrength = 0.5f;
    private const int RimWidth = 3;
    private const float ShadowReach = 30f, ShadowAlpha = 0.4f;

    /// <summary>RGBA pixels of a <paramref name="width"/> × <paramref name="height"/> window, top row first.</summary>
    public static byte[] Paint(int width, int height, PhoneViewport phone)
    {
        var pixels = new byte[width * height * 4];
        var centre = new Vector2(width / 2f, height / 2f);
        float halfDiagonal = centre.Length();
        for (int y = 0; y < height; y++)
        {
            var row = Vector3.Lerp(Top, Bottom, height > 1 ? y / (height - 1f) : 0f);
            float lattice = y / DotSpacing;
            float dy = (lattice - MathF.Round(lattice)) * DotSpacing;
            float shift = ((int)MathF.Round(lattice) & 1) * DotSpacing / 2f;
            for (int x = 0; x < width; x++)
            {
                var colour = row;
                float lx = (x + shift) / DotSpacing;
                float dx = (lx - MathF.Round(lx)) * DotSpacing;
                float dot = Math.Clamp(DotRadius + 0.5f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                colour = Vector3.Lerp(colour, Shine, dot * DotAlpha);
                float r = Vector2.Distance(new Vector2(x, y), centre) / halfDiagonal;
                colour = Vector3.Lerp(colour, Ink, VignetteStrength * SmoothStep(0.3f, 1.1f, r));
                float gap = Gap(phone, x);
                if (gap < RimWidth) colour = Ink;
                else if (gap < ShadowReach) colour = Vector3.Lerp(colour, Ink, ShadowAlpha * Square(1f - gap / ShadowReach));
                int i = (y * width + x) * 4;
                pixels[i] = Byte(colour.X);
                pixels[i + 1] = Byte(colour.Y);
                pixels[i + 2] = Byte(colour.Z);
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    /// <summary>How far a backdrop pixel lies from the phone's side (the phone spans the window's height; the frame covers it).</summary>
    private static float Gap(PhoneViewport phone, int x) =>
        x < phone.X ? phone.X - 1 - x : x >= phone.X + phone.Width ? x - phone.X - phone.Width : float.PositiveInfinity;

    private static float SmoothStep(float from, float to, float v)
    {
        float t = Math.Clamp((v - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static float Square(float v) => v * v;

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static Vector3 Rgb(int hex) => new(((hex >> 16) & 0xff) / 255f, ((hex >> 8) & 0xff) / 255f, (hex & 0xff) / 255f);
}
