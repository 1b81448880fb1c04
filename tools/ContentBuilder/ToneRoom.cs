using NWaves.Filters;
using NWaves.Filters.Base;

namespace ContentBuilder;

/// <summary>
/// A small room's reverberation (Schroeder's): four feedback combs of unrelated lengths in parallel, then two
/// allpasses that smear their repeats into a wash. <see cref="Seconds"/> is the time the wash takes to fall 60 dB.
/// </summary>
public sealed class ToneRoom : IOnlineFilter
{
    private static readonly float[] CombSeconds = [0.0297f, 0.0371f, 0.0411f, 0.0437f];
    private static readonly float[] AllpassSeconds = [0.005f, 0.0017f];
    private const float AllpassGain = 0.7f;

    private readonly CombFeedbackFilter[] _combs;
    private readonly float[][] _allpasses;
    private readonly int[] _at;
    private readonly float _mix;

    public ToneRoom(int rate, float seconds, float mix)
    {
        Seconds = seconds;
        _mix = mix;
        // Each comb's feedback makes its own repeats fall 60 dB in the room's time.
        _combs = CombSeconds.Select(d => new CombFeedbackFilter((int)(d * rate), 1.0, -Math.Pow(10.0, -3.0 * d / seconds))).ToArray();
        _allpasses = AllpassSeconds.Select(d => new float[Math.Max(1, (int)(d * rate))]).ToArray();
        _at = new int[_allpasses.Length];
    }

    public float Seconds { get; }

    public float Process(float sample)
    {
        float wet = 0f;
        foreach (var comb in _combs) wet += comb.Process(sample);
        wet /= _combs.Length;
        for (int i = 0; i < _allpasses.Length; i++)
        {
            var line = _allpasses[i];
            float delayed = line[_at[i]];
            float input = wet + AllpassGain * delayed;
            line[_at[i]] = input;
            if (++_at[i] == line.Length) _at[i] = 0;
            wet = delayed - AllpassGain * input;
        }
        return sample + _mix * wet;
    }

    public void Reset()
    {
        foreach (var comb in _combs) comb.Reset();
        foreach (var line in _allpasses) Array.Clear(line);
        Array.Clear(_at);
    }
}
