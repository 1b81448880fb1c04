using Engine.Audio;
using NWaves.Transforms;

namespace ContentBuilder;

/// <summary>
/// What a clip measures as, for ears that cannot listen: its length, loudness, offset, how its ends and its
/// loop point meet silence or each other, and where its energy lies in the spectrum. Levels are fractions of
/// full scale.
/// </summary>
public sealed record ClipAnalysis(
    float Seconds,
    float Peak,
    float Rms,
    float Dc,
    float StartLevel,
    float EndLevel,
    float SeamJump,
    float SeamNeighbourhood,
    float BassShare,
    float MelodyShare)
{
    public const float BassLow = 30f, BassHigh = 200f, MelodyLow = 300f, MelodyHigh = 3000f;
    private const int FftSize = 4096;
    private const int Neighbourhood = 64;
    private const float EdgeSeconds = 0.00025f; // a click is a jump within a fraction of a millisecond

    public float RmsDb => 20f * MathF.Log10(MathF.Max(Rms, 1e-6f));

    public static ClipAnalysis Of(AudioClip clip)
    {
        var s = clip.Samples;
        float Level(int i) => s[i] / 32768f;
        double sum = 0, squares = 0;
        float peak = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float x = Level(i);
            sum += x;
            squares += x * x;
            peak = MathF.Max(peak, MathF.Abs(x));
        }
        int n = s.Length;
        // The loop point: the step from the last sample to the first, beside the largest steps around it.
        float neighbourhood = 0f;
        for (int i = 1; i < Math.Min(Neighbourhood, n); i++)
        {
            neighbourhood = MathF.Max(neighbourhood, MathF.Abs(Level(i) - Level(i - 1)));
            neighbourhood = MathF.Max(neighbourhood, MathF.Abs(Level(n - i) - Level(n - i - 1)));
        }
        // The ends: the loudest sample in the first and the last quarter millisecond.
        int edge = Math.Clamp((int)(EdgeSeconds * clip.SampleRate) + 1, 1, n);
        float start = 0f, end = 0f;
        for (int i = 0; i < edge; i++)
        {
            start = MathF.Max(start, MathF.Abs(Level(i)));
            end = MathF.Max(end, MathF.Abs(Level(n - 1 - i)));
        }
        var (bass, melody) = BandShares(clip);
        return new ClipAnalysis(clip.Length, peak, (float)Math.Sqrt(squares / n), (float)(sum / n),
            start, end, MathF.Abs(Level(0) - Level(n - 1)), neighbourhood, bass, melody);
    }

    /// <summary>The shares of the clip's energy in the bass and the melody bands (a Hann-windowed average spectrum).</summary>
    private static (float Bass, float Melody) BandShares(AudioClip clip)
    {
        var power = Spectrum(clip.Samples, FftSize);
        double total = 0, bass = 0, melody = 0;
        float binHz = clip.SampleRate / (float)FftSize;
        for (int k = 1; k < power.Length; k++)
        {
            float hz = k * binHz;
            total += power[k];
            if (hz >= BassLow && hz < BassHigh) bass += power[k];
            else if (hz >= MelodyLow && hz < MelodyHigh) melody += power[k];
        }
        return total <= 0 ? (0f, 0f) : ((float)(bass / total), (float)(melody / total));
    }

    /// <summary>The average power spectrum of the samples over half-overlapping Hann frames of the size given.</summary>
    public static float[] Spectrum(short[] samples, int size, int from = 0, int count = -1)
    {
        if (count < 0) count = samples.Length - from;
        var fft = new RealFft(size);
        var window = NWaves.Windows.Window.OfType(NWaves.Windows.WindowType.Hann, size);
        var frame = new float[size];
        var power = new float[size / 2 + 1];
        var sum = new float[size / 2 + 1];
        int frames = 0;
        for (int at = from; frames == 0 || at + size <= from + count; at += size / 2)
        {
            for (int i = 0; i < size; i++) frame[i] = at + i < from + count ? samples[at + i] / 32768f * window[i] : 0f;
            fft.PowerSpectrum(frame, power, normalize: false);
            for (int k = 0; k < sum.Length; k++) sum[k] += power[k];
            frames++;
        }
        for (int k = 0; k < sum.Length; k++) sum[k] /= frames;
        return sum;
    }
}
