using NWaves.Effects;
using NWaves.Filters.Base;

namespace ContentBuilder;

/// <summary>
/// The game's one synthesizer: renders a <see cref="ToneDescription"/> into samples in [-1, 1]. Each voice's
/// notes sound through an attack-decay-sustain-release envelope, with an optional pitch glide and vibrato,
/// then through its filters; the voices are mixed, echoed, given a room, cleared of any DC offset and scaled to
/// the peak asked; a one-shot loses its inaudible tail and fades onto silence. Music is rendered around a circle:
/// tails that ring past the loop's end sound at its start, and the filters, the echo and the room first hear the
/// loop's end, so the loop point has no seam.
/// </summary>
public static class ToneSynth
{
    private const float VibratoRate = 5.5f;
    private const float EchoFloor = 0.01f;  // an echo stops being heard about 40 dB down
    private const float EndFade = 0.01f;    // seconds; the last of an effect always lands on silence
    private const float MinimumRamp = 0.002f;
    private const int BendStep = 32;

    /// <summary>The sound's samples, or null and what is wrong with the description.</summary>
    public static float[]? Render(ToneDescription d, int rate, out string problem)
    {
        problem = Check(d, rate);
        if (problem.Length > 0) return null;
        var voices = new List<(ToneVoice Voice, List<ToneNote> Notes, float Length)>();
        foreach (var voice in d.Voices!)
        {
            var notes = ToneScore.Parse(voice.Notes, rate / 2f, out var line, out problem);
            if (notes == null) return null;
            voices.Add((voice, notes, voice.Start + line));
        }
        float spb = d.SecondsPerBeat;
        float release = d.Voices!.Max(v => MathF.Max(v.Release, MinimumRamp));
        float echoTail = EchoTail(d.Echo);
        // The room's wash is heard until about 40 dB down, two thirds of its time.
        float roomTail = d.Reverb is { Mix: > 0f } room ? room.Seconds * 2f / 3f : 0f;
        bool loop = d.Kind == ToneKind.Music;
        float beats = d.Beats ?? voices.Max(v => v.Length);
        float noteSeconds = loop ? beats * spb : voices.Max(v => v.Length) * spb;
        float seconds = loop ? noteSeconds : noteSeconds + release + echoTail + roomTail;
        string kind = d.Kind switch { ToneKind.Effect => "an effect", ToneKind.Stinger => "a stinger", _ => "music" };
        float limit = d.Kind switch
        {
            ToneKind.Effect => ToneDescription.LongestEffect,
            ToneKind.Stinger => ToneDescription.LongestStinger,
            _ => ToneDescription.LongestMusic,
        };
        if (noteSeconds > limit + 1e-3f)
        {
            problem = $"{kind} lasts at most {limit} s; its notes take {noteSeconds:0.##} s";
            return null;
        }
        if (loop && seconds < ToneDescription.ShortestMusic)
        {
            problem = $"music loops at least {ToneDescription.ShortestMusic} s; this loop is {seconds:0.##} s";
            return null;
        }

        int length = Math.Max(1, (int)MathF.Round(seconds * rate));
        // A loop's own ring-over is folded back into its start; a one-shot's buffer already holds its tail.
        int tail = loop ? (int)MathF.Ceiling((release + 0.05f) * rate) : 0;
        var mix = new float[length];
        int voiceIndex = 0;
        foreach (var (voice, notes, voiceLength) in voices)
        {
            var buffer = new float[length + tail];
            var played = loop ? Repeat(notes, voice.Start, voiceLength - voice.Start, beats) : Shift(notes, voice.Start);
            foreach (var note in played) Sound(voice, note, spb, rate, buffer, unchecked(voiceIndex * 7919 + (int)(note.Start * 1000)));
            if (loop) Fold(buffer, length);
            var voiced = buffer.AsSpan(0, length);
            if (voice.Highpass is { } hp) Run(new NWaves.Filters.BiQuad.HighPassFilter(hp / rate, 0.707), voiced, loop, 0.1f, rate);
            if (voice.Lowpass is { } lp) Run(new NWaves.Filters.BiQuad.LowPassFilter(lp / rate, 0.707), voiced, loop, 0.1f, rate);
            for (int i = 0; i < length; i++) mix[i] += voiced[i] * voice.Volume;
            voiceIndex++;
        }
        if (d.Echo is { } echo)
        {
            var effect = new EchoEffect(rate, echo.Delay, echo.Feedback) { Wet = echo.Mix, Dry = 1f - echo.Mix };
            Run(effect, mix, loop, echoTail, rate);
        }
        if (d.Reverb is { } reverb) Run(new ToneRoom(rate, reverb.Seconds, reverb.Mix), mix, loop, reverb.Seconds, rate);
        Run(new NWaves.Filters.DcRemovalFilter(0.995), mix, loop, 0.2f, rate);
        if (!loop)
        {
            mix = TrimSilence(mix);
            float rings = mix.Length / (float)rate;
            if (rings > limit + 1e-3f)
            {
                problem = $"{kind} lasts at most {limit} s; this one rings {rings:0.##} s with its release, echo and room";
                return null;
            }
            FadeEnd(mix, (int)(EndFade * rate));
        }
        Normalise(mix, d.Volume);
        return mix;
    }

    private static string Check(ToneDescription? d, int rate) => d switch
    {
        null or { Voices: null or { Count: 0 } } => "a tone description needs \"voices\": [{\"wave\": \"sine\", \"notes\": \"C5/0.5 E5/0.5\"}, ...]",
        { Volume: <= 0f } or { Volume: > ToneDescription.LoudestPeak } => $"\"volume\" (the peak) must be above 0 and at most {ToneDescription.LoudestPeak}",
        { Tempo: <= 0f or > 600f } => "\"tempo\" must be above 0 and at most 600 beats a minute",
        { Beats: <= 0f } => "\"beats\" must be above 0",
        { Echo: { Delay: <= 0f or > 2f } } => "an echo's \"delay\" must be above 0 and at most 2 s",
        { Echo: { Feedback: < 0f or > 0.9f } } => "an echo's \"feedback\" must be from 0 to 0.9",
        { Echo: { Mix: < 0f or > 1f } } => "an echo's \"mix\" must be from 0 to 1",
        { Reverb: { Seconds: <= 0f or > 4f } } => "a reverb's \"seconds\" must be above 0 and at most 4",
        { Reverb: { Mix: < 0f or > 1f } } => "a reverb's \"mix\" must be from 0 to 1",
        _ when d!.Voices!.Any(v => v is null) => "a voice is empty",
        _ when d!.Voices!.Any(v => v.Attack < 0f || v.Decay < 0f || v.Release < 0f || v.Attack + v.Decay + v.Release > 10f)
            => "a voice's \"attack\", \"decay\" and \"release\" are seconds from 0, at most 10 together",
        _ when d!.Voices!.Any(v => v.Sustain is < 0f or > 1f || v.Gate is <= 0f or > 1f || v.Duty is <= 0f or >= 1f)
            => "a voice's \"sustain\" is from 0 to 1, its \"gate\" above 0 and at most 1, its \"duty\" between 0 and 1",
        _ when d!.Voices!.Any(v => v.Volume is < 0f or > 4f || v.Start < 0f) => "a voice's \"volume\" is from 0 to 4 and its \"start\" from 0",
        _ when d!.Voices!.Any(v => v.Lowpass is { } f && !(f > 0f && f < rate / 2f) || v.Highpass is { } g && !(g > 0f && g < rate / 2f))
            => $"a voice's \"lowpass\" and \"highpass\" are in Hz, above 0 and below {rate / 2}",
        _ when d!.Voices!.Any(v => Math.Abs(v.Glide) > 48f || v.Vibrato is < 0f or > 200f || v.Detune is < 0f or > 100f)
            => "a voice's \"glide\" is at most 48 semitones either way, its \"vibrato\" 0 to 200 cents and its \"detune\" 0 to 100 cents",
        _ => "",
    };

    /// <summary>Seconds until the echo's repeats fall below hearing.</summary>
    private static float EchoTail(ToneEcho? echo) =>
        echo is not { Feedback: > 0f, Mix: > 0f } ? (echo is { Mix: > 0f } ? echo.Delay : 0f)
        : echo.Delay * MathF.Ceiling(MathF.Log(EchoFloor) / MathF.Log(echo.Feedback));

    private static IEnumerable<ToneNote> Shift(List<ToneNote> notes, float start) =>
        notes.Select(n => n with { Start = n.Start + start });

    /// <summary>A loop's voice: its line repeated from its start until the loop ends.</summary>
    private static IEnumerable<ToneNote> Repeat(List<ToneNote> notes, float start, float line, float beats)
    {
        for (float offset = start; offset < beats - 1e-4f; offset += line)
            foreach (var note in notes)
                if (offset + note.Start < beats - 1e-4f) yield return note with { Start = offset + note.Start };
    }

    /// <summary>Adds one note (every pitch of a chord) into the buffer.</summary>
    private static void Sound(ToneVoice voice, ToneNote note, float spb, int rate, float[] buffer, int seed)
    {
        int start = (int)MathF.Round(note.Start * spb * rate);
        float held = note.Beats * spb * voice.Gate;
        float whole = held + MathF.Max(voice.Release, MinimumRamp);
        // A plucked note (no sustain) falls silent at the end of its decay; nothing after that is worth rendering.
        float decayed = MathF.Max(voice.Attack, MinimumRamp) + voice.Decay;
        float audible = voice.Sustain == 0f && held >= decayed ? decayed : whole;
        int count = Math.Min((int)(audible * rate), buffer.Length - start);
        if (count <= 0) return;
        // The envelope and the pitch bend are the same for every pitch of a chord: work them out once.
        var envelope = new float[count];
        var bend = voice.Glide != 0f || voice.Vibrato != 0f ? new float[count] : null;
        for (int i = 0; i < count; i++) envelope[i] = Envelope(voice, i / (float)rate, held);
        if (bend != null)
        {
            // Glide and vibrato move slowly: work the bend out every few samples and draw straight lines between.
            float Bend(int i)
            {
                float t = i / (float)rate;
                return MathF.Pow(2f, (voice.Glide * t / whole + voice.Vibrato * MathF.Sin(2f * MathF.PI * VibratoRate * t) / 100f) / 12f);
            }
            for (int from = 0; from < count; from += BendStep)
            {
                float a = Bend(from), b = Bend(from + BendStep);
                for (int i = from; i < Math.Min(from + BendStep, count); i++) bend[i] = a + (b - a) * (i - from) / BendStep;
            }
        }
        var rng = new Random(seed);
        int copies = voice.Detune > 0f ? 2 : 1;
        float gain = 1f / copies;
        foreach (var frequency in note.Frequencies)
            for (int copy = 0; copy < copies; copy++)
            {
                float cents = copies == 1 ? 0f : (copy == 0 ? -voice.Detune : voice.Detune) / 2f;
                double phase = copy * 0.25;
                double steady = frequency * Math.Pow(2.0, cents / 1200.0) / rate;
                for (int i = 0; i < count; i++)
                {
                    double step = bend == null ? steady : steady * bend[i];
                    float sample = Oscillator(voice.Wave, phase, step, voice.Duty, rng);
                    phase += step;
                    if (phase >= 1.0) phase -= Math.Floor(phase);
                    buffer[start + i] += sample * envelope[i] * gain;
                }
            }
    }

    /// <summary>The envelope's level at t seconds into a note held for <paramref name="held"/> seconds.</summary>
    private static float Envelope(ToneVoice v, float t, float held)
    {
        // The shortest attack and release still ramp, so no note starts or stops with a click.
        float attack = MathF.Max(v.Attack, MinimumRamp), release = MathF.Max(v.Release, MinimumRamp);
        float Level(float at) =>
            at < attack ? at / attack
            : at < attack + v.Decay ? 1f - (1f - v.Sustain) * (at - attack) / v.Decay
            : v.Sustain;
        if (t < held) return Level(t);
        float r = (t - held) / release;
        return r >= 1f ? 0f : Level(held) * (1f - r) * (1f - r);
    }

    /// <summary>One sample of the wave at phase (cycles, 0 to 1); square and saw are band-limited with PolyBLEP.</summary>
    private static float Oscillator(ToneWave wave, double phase, double step, float duty, Random rng)
    {
        float p = (float)phase, dt = (float)step;
        switch (wave)
        {
            case ToneWave.Sine:
                return MathF.Sin(2f * MathF.PI * p);
            case ToneWave.Triangle:
                return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
            case ToneWave.Saw:
                return 2f * p - 1f - Blep(p, dt);
            case ToneWave.Square:
                float q = p + 1f - duty;
                return (p < duty ? 1f : -1f) + Blep(p, dt) - Blep(q - MathF.Floor(q), dt);
            default:
                return (float)(rng.NextDouble() * 2.0 - 1.0);
        }
    }

    private static float Blep(float p, float dt)
    {
        if (dt <= 0f) return 0f;
        if (p < dt)
        {
            float x = p / dt;
            return x + x - x * x - 1f;
        }
        if (p > 1f - dt)
        {
            float x = (p - 1f) / dt;
            return x * x + x + x + 1f;
        }
        return 0f;
    }

    /// <summary>The samples past the loop's end sound again at its start.</summary>
    private static void Fold(float[] buffer, int length)
    {
        for (int i = length; i < buffer.Length; i++) buffer[i % length] += buffer[i];
    }

    /// <summary>
    /// Runs a filter or effect over the samples in place. Over a loop it first hears the loop's last
    /// <paramref name="settle"/> seconds (round the circle again when that is longer than the loop), the
    /// longest it remembers, so the loop's start follows on from its end.
    /// </summary>
    private static void Run(IOnlineFilter filter, Span<float> samples, bool loop, float settle, int rate)
    {
        if (loop)
            for (int k = (int)MathF.Ceiling(settle * rate); k > 0; k--)
                filter.Process(samples[((samples.Length - k) % samples.Length + samples.Length) % samples.Length]);
        for (int i = 0; i < samples.Length; i++) samples[i] = filter.Process(samples[i]);
    }

    /// <summary>The samples without the tail that has fallen 60 dB below the loudest (the echo's last whispers).</summary>
    private static float[] TrimSilence(float[] samples)
    {
        float loudest = 0f;
        foreach (var s in samples) loudest = MathF.Max(loudest, MathF.Abs(s));
        int end = samples.Length;
        while (end > 1 && MathF.Abs(samples[end - 1]) < loudest * 1e-3f) end--;
        return end == samples.Length ? samples : samples[..end];
    }

    private static void FadeEnd(float[] samples, int fade)
    {
        fade = Math.Min(fade, samples.Length);
        for (int i = 0; i < fade; i++) samples[samples.Length - 1 - i] *= i / (float)fade;
    }

    private static void Normalise(float[] samples, float peak)
    {
        float loudest = 0f;
        foreach (var s in samples) loudest = MathF.Max(loudest, MathF.Abs(s));
        if (loudest <= 0f) return;
        float scale = peak / loudest;
        for (int i = 0; i < samples.Length; i++) samples[i] *= scale;
    }
}
