/*
 * Measures the generated tones and can picture them. Write takes the tone descriptions in name
 * order, builds each clip in memory, prints its row of measures and, when given a folder, hands
 * the clip to Draw. A tone that cannot be described or made adds an error and the rest still run.
 */
using System.Globalization;
using Engine.Audio;
using SkiaSharp;

namespace ContentBuilder;

/// <summary>
/// A look at the generated sounds without listening: "ContentBuilder sound-report --content DIR [--out DIR]"
/// prints a line of measures per tone, and with --out draws each one's waveform over its spectrogram as a PNG.
/// </summary>
public static class SoundReport
{
    private const int Width = 900, WaveHeight = 140, SpectrumHeight = 300;
    private const float LowestHz = 40f, HighestHz = 8000f;

    public static bool Write(string contentDir, string? outDir, TextWriter output, List<string> errors)
    {
        var folder = Path.Combine(contentDir, ToneStep.Folder);
        if (!Directory.Exists(folder))
        {
            errors.Add($"{folder}: no tone descriptions");
            return false;
        }
        if (outDir != null) Directory.CreateDirectory(outDir);
        // The column widths here must match those of the row format below, or the table goes out
        // of line.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"clip",-24} {"kind",-8} {"seconds",7} {"peak",6} {"rms dB",7} {"dc",8} {"start",6} {"end",6} {"seam",13} {"bass",6} {"melody",6}"));
        foreach (var file in Directory.EnumerateFiles(folder, "*" + ToneStep.Extension).Order(StringComparer.Ordinal))
        {
            var id = Path.GetFileName(file)[..^ToneStep.Extension.Length];
            var description = ToneStep.Describe(File.ReadAllText(file), out var problem);
            // A failed description keeps the problem Describe gave; otherwise Make supplies its
            // own. A clip therefore implies a description, which the non-null assertion below
            // relies on.
            var clip = description == null ? null : ToneStep.Make(id, description, out problem);
            if (clip == null)
            {
                errors.Add($"{file}: {problem}");
                continue;
            }
            var a = ClipAnalysis.Of(clip);
            // Only music gets the seam figures, jump over neighbourhood; other kinds print a dash.
            bool loop = description!.Kind == ToneKind.Music;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{id,-24} {description.Kind.ToString().ToLowerInvariant(),-8} {a.Seconds,7:0.000} {a.Peak,6:0.000} {a.RmsDb,7:0.0} {a.Dc,8:0.00000} {a.StartLevel,6:0.000} {a.EndLevel,6:0.000} {(loop ? $"{a.SeamJump:0.000}/{a.SeamNeighbourhood:0.000}" : "-"),13} {a.BassShare,6:0.00} {a.MelodyShare,6:0.00}"));
            if (outDir != null) Draw(clip, Path.Combine(outDir, id + ".png"));
        }
        // This looks at the whole list, so the caller must pass it in empty for the result to
        // speak of this run alone.
        return errors.Count == 0;
    }

    /// <summary>The waveform (min and max per column) above a log-frequency spectrogram, 40 Hz to 8 kHz, bright where loud.</summary>
    private static void Draw(AudioClip clip, string path)
    {
        var s = clip.Samples;
        using var bitmap = new SKBitmap(Width, WaveHeight + SpectrumHeight);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(24, 20, 40));
            using var wave = new SKPaint { Color = new SKColor(120, 220, 160), StrokeWidth = 1 };
            using var axis = new SKPaint { Color = new SKColor(80, 80, 110), StrokeWidth = 1 };
            canvas.DrawLine(0, WaveHeight / 2f, Width, WaveHeight / 2f, axis);
            for (int x = 0; x < Width; x++)
            {
                // Column x covers samples a up to b. The long product avoids int overflow on long
                // clips, and b is at least a + 1 so that a clip with fewer samples than columns
                // still gives each column one sample.
                int a = (int)((long)s.Length * x / Width), b = Math.Max(a + 1, (int)((long)s.Length * (x + 1) / Width));
                short lo = short.MaxValue, hi = short.MinValue;
                for (int i = a; i < Math.Min(b, s.Length); i++)
                {
                    lo = Math.Min(lo, s[i]);
                    hi = Math.Max(hi, s[i]);
                }
                // Full scale maps to the top edge and zero to the middle, y = 70. The extra pixel
                // keeps a column visible when its low and high are equal.
                canvas.DrawLine(x, WaveHeight / 2f * (1f - hi / 32768f), x, WaveHeight / 2f * (1f - lo / 32768f) + 1, wave);
            }
        }
        const int size = 1024;
        float binHz = clip.SampleRate / (float)size;
        for (int x = 0; x < Width; x++)
        {
            int centre = (int)((long)s.Length * x / Width);
            // The window is centred on the column but kept inside the clip, so columns near either
            // end share one window. A clip shorter than 1024 samples starts at 0 and passes its
            // own length as the count.
            int from = Math.Clamp(centre - size / 2, 0, Math.Max(0, s.Length - size));
            var power = ClipAnalysis.Spectrum(s, size, from, Math.Min(size, s.Length - from));
            for (int y = 0; y < SpectrumHeight; y++)
            {
                // Rows are spaced evenly in pitch, not in hertz: y = 0 is 8000 Hz, y = 299 is 40
                // Hz, and halfway lies near 566 Hz.
                float hz = LowestHz * MathF.Pow(HighestHz / LowestHz, 1f - y / (float)(SpectrumHeight - 1));
                // Starting at bin 1 keeps the constant offset out of the lowest rows.
                int bin = Math.Clamp((int)MathF.Round(hz / binHz), 1, power.Length - 1);
                // A full-scale sine through the Hann window reads about 0 dB; the picture spans 80 dB below.
                float db = 10f * MathF.Log10(power[bin] * 16f / (size * (float)size) + 1e-12f);
                // Maps -80 dB to 0 and 0 dB to 1, so -40 dB gives 0.5, drawn as red 204, green 57,
                // blue 130. Silence sits at -120 dB through the small term added above, which also
                // avoids a logarithm of zero, and clamps to 0.
                float level = Math.Clamp((db + 80f) / 80f, 0f, 1f);
                bitmap.SetPixel(x, WaveHeight + y, new SKColor((byte)(255 * MathF.Min(1f, level * 1.6f)), (byte)(230 * level * level), (byte)(90 + 80 * level)));
            }
        }
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        using var stream = File.Create(path);
        data.SaveTo(stream);
    }
}
