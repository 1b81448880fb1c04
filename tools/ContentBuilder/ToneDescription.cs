namespace ContentBuilder;

/// <summary>What a sound is for, which bounds how long it may ring.</summary>
public enum ToneKind
{
    /// <summary>A short answer to a touch or an event: at most <see cref="ToneDescription.LongestEffect"/>.</summary>
    Effect,

    /// <summary>A little tune that marks a moment (a win, a level start): at most <see cref="ToneDescription.LongestStinger"/>.</summary>
    Stinger,

    /// <summary>A background track that loops without a seam.</summary>
    Music,
}

/// <summary>The shape of a voice's oscillator.</summary>
public enum ToneWave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}

/// <summary>
/// One sound: voices that play together, each a line of notes on one oscillator with its own envelope and
/// filters, mixed, given an echo and a room, and scaled so the loudest sample sits at <see cref="Volume"/> of full scale.
/// Note lengths are in beats of <see cref="Tempo"/> (at the default 60 a beat is one second); envelope
/// times are in seconds.
/// </summary>
public sealed record ToneDescription
{
    public const float LongestEffect = 1.2f;
    public const float LongestStinger = 3f;
    public const float LongestMusic = 60f;
    public const float ShortestMusic = 4f;
    public const float LoudestPeak = 0.95f;

    public ToneKind Kind { get; init; } = ToneKind.Effect;

    /// <summary>The peak level, a fraction of full scale.</summary>
    public float Volume { get; init; } = 0.5f;

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; init; } = 60f;

    /// <summary>Music only: the loop's length in beats; by default the longest voice's. Shorter voices repeat to fill it.</summary>
    public float? Beats { get; init; }

    public ToneEcho? Echo { get; init; }

    public ToneReverb? Reverb { get; init; }

    public List<ToneVoice>? Voices { get; init; }

    public float SecondsPerBeat => 60f / Tempo;
}

/// <summary>A feedback echo on the mix: each repeat comes <see cref="Delay"/> seconds later, <see cref="Feedback"/> as loud.</summary>
public sealed record ToneEcho(float Delay = 0.2f, float Feedback = 0.3f, float Mix = 0.3f);

/// <summary>A small room on the mix, after the echo: its wash falls 60 dB in <see cref="Seconds"/>.</summary>
public sealed record ToneReverb(float Seconds = 0.8f, float Mix = 0.2f);

/// <summary>One line of notes on one oscillator.</summary>
public sealed record ToneVoice
{
    public ToneWave Wave { get; init; } = ToneWave.Sine;

    /// <summary>The notes, e.g. "C5/0.5 E5/0.5 r/0.5 C4+E4+G4/2": a pitch (a note name, a frequency in Hz,
    /// "r" for a rest, "x" for a noise hit; '+' joins a chord), then '/' and the length in beats (1 when left out).
    /// '|' may mark bars and is skipped.</summary>
    public string Notes { get; init; } = "";

    /// <summary>This voice's share of the mix before the whole is scaled.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Beats of silence before the first note.</summary>
    public float Start { get; init; }

    public float Attack { get; init; } = 0.005f;

    public float Decay { get; init; } = 0.1f;

    /// <summary>The level held after the decay, a fraction of the attack's peak.</summary>
    public float Sustain { get; init; } = 0.7f;

    public float Release { get; init; } = 0.05f;

    /// <summary>The share of each note's length that is held before the release (below 1 for detached notes).</summary>
    public float Gate { get; init; } = 1f;

    /// <summary>Semitones the pitch slides over each note's whole sound (negative falls).</summary>
    public float Glide { get; init; }

    /// <summary>Depth in cents of a 5.5 Hz vibrato.</summary>
    public float Vibrato { get; init; }

    /// <summary>Cents between two copies of the oscillator, for a wider, chorused sound (0 is one copy).</summary>
    public float Detune { get; init; }

    /// <summary>Square only: the share of each cycle spent high.</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Low-pass cutoff in Hz (none when left out).</summary>
    public float? Lowpass { get; init; }

    /// <summary>High-pass cutoff in Hz (none when left out).</summary>
    public float? Highpass { get; init; }
}
