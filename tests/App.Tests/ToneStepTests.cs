/*
 * Exercises the step that turns tone descriptions into sound, from note names up to whole WAV
 * files. Tests of files and messages write into a staged folder and call ToneStep.Run or
 * SoundReport.Write; tests of the sound itself call Make, which renders a JSON text without
 * touching the disk. The clips are then judged by measurement: Rms tells whether a stretch sounds
 * or is silent, LoudestHz gives the pitch, and ClipAnalysis gives the ends, the offset and the
 * loop seam.
 */
using ContentBuilder;
using Engine.Audio;

namespace App.Tests;

/// <summary>Tone descriptions become WAV clips in the staged content, or one message naming the author's file.</summary>
public sealed class ToneStepTests : IDisposable
{
    /// <summary>
    /// The random name gives each test its own folder, so parallel runs cannot see each other's
    /// files and Dispose can delete the whole tree.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-tones-" + Guid.NewGuid().ToString("N"));

    private string Staged => Path.Combine(_root, "staged");

    /// <summary>
    /// Nothing is created here. The path is passed to Run so that its messages point at the file an
    /// author would edit, not at the staged copy.
    /// </summary>
    private string Author => Path.Combine(_root, "content");

    public ToneStepTests() => Directory.CreateDirectory(Path.Combine(Staged, ToneStep.Folder));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(Staged, ToneStep.Folder, name), text);

    private static AudioClip Make(string json)
    {
        var clip = ToneStep.Make("test", json, out var problem);
        Assert.True(clip != null, problem);
        return clip;
    }

    [Fact]
    public void ADescription_BecomesAWavTheGameReads_AndLeavesTheStagedCopy()
    {
        // The comment and the trailing comma are part of the test: descriptions may contain both.
        Write("jingle.tone.json", """
            // two voices: a tune with a rest, and a bass under it
            { "volume": 0.5, "voices": [
                { "wave": "square", "notes": "A4/0.1 r/0.1 E5/0.1", "release": 0.005, "lowpass": 3000 },
                { "wave": "triangle", "notes": "A2/0.1 r/0.1 A2/0.1", "release": 0.005, "volume": 0.5, },
            ] }
            """);
        var errors = new List<string>();

        ToneStep.Run(Staged, errors, Author);

        Assert.Empty(errors);
        Assert.False(Directory.Exists(Path.Combine(Staged, ToneStep.Folder)));
        var clip = AudioClip.FromWav("jingle", File.ReadAllBytes(Path.Combine(Staged, "Audio", "jingle.wav")));
        Assert.NotNull(clip);
        Assert.Equal(ToneStep.SampleRate, clip.SampleRate);
        // No tempo is given, so a beat lasts one second: three notes of 0.1 s plus the 0.005 s
        // release make about 0.305 s.
        Assert.InRange(clip.Length, 0.3f, 0.31f);
        // The rest runs from 0.1 to 0.2 s. The window starts 0.02 s late to let the release and
        // the low-pass filter die down, and stops before the next note.
        int restStart = (int)(0.12f * ToneStep.SampleRate), restEnd = (int)(0.19f * ToneStep.SampleRate);
        Assert.All(clip.Samples[restStart..restEnd], s => Assert.InRange(s, -100, 100));
        // The mix is scaled so that its loudest sample meets the volume, here about 16384. The
        // cast to int matters because Math.Abs throws on the short value -32768.
        Assert.Equal(0.5f * short.MaxValue, clip.Samples.Max(s => Math.Abs((int)s)), 0.01f * short.MaxValue);
    }

    /// <summary>
    /// Each row breaks one rule and expects part of the message. Rests alone do not count as notes,
    /// and a misspelt field is refused rather than ignored. The echo row has only 0.2 s of notes,
    /// so it is the ringing tail that exceeds the limit.
    /// </summary>
    [Theory]
    [InlineData("bad.tone.json", "{ \"voices\": [] }", "needs \"voices\"")]
    [InlineData("bad.tone.json", "{ \"voices\": [ { \"notes\": \"A4 H4\" } ] }", "\"H4\" is not a note name")]
    [InlineData("bad.tone.json", "{ \"voices\": [ { \"notes\": \"A4/0\" } ] }", "number of beats above 0")]
    [InlineData("bad.tone.json", "{ \"voices\": [ { \"notes\": \"r/1\" } ] }", "needs \"notes\"")]
    [InlineData("bad.tone.json", "{ \"voices\": [ { \"notes\": \"20000/1\" } ] }", "a frequency up to 11025 Hz")]
    [InlineData("bad.tone.json", "{ \"voices\": [ { \"wave\": \"organ\", \"notes\": \"A4\" } ] }", "not a tone description")]
    [InlineData("bad.tone.json", "{ \"voices\": [ { \"notes\": \"A4\", \"lowPas\": 300 } ] }", "lowPas")]
    [InlineData("bad.tone.json", "{ \"volume\": 1, \"voices\": [ { \"notes\": \"A4\" } ] }", "\"volume\"")]
    [InlineData("bad.tone.json", "{ \"voices\": [ { \"notes\": \"A4/1.3\" } ] }", "an effect lasts at most 1.2 s; its notes take 1.3 s")]
    [InlineData("bad.tone.json", "{ \"echo\": { \"delay\": 0.5, \"feedback\": 0.8, \"mix\": 1 }, \"voices\": [ { \"notes\": \"A4/0.2\" } ] }", "with its release, echo and room")]
    [InlineData("bad.tone.json", "{ \"reverb\": { \"seconds\": 9 }, \"voices\": [ { \"notes\": \"A4/0.2\" } ] }", "a reverb's \"seconds\"")]
    [InlineData("bad.tone.json", "{ \"kind\": \"stinger\", \"voices\": [ { \"notes\": \"A4/3\" } ] }", "a stinger lasts at most 3 s")]
    [InlineData("bad.tone.json", "{ \"kind\": \"music\", \"voices\": [ { \"notes\": \"A4/2\" } ] }", "music loops at least 4 s")]
    [InlineData("bad.tone.json", "{ \"echo\": { \"feedback\": 0.95 }, \"voices\": [ { \"notes\": \"A4/0.1\" } ] }", "\"feedback\"")]
    [InlineData("bad.tone.json", "{ \"voices\": [ { \"notes\": \"A4/0.1\", \"sustain\": 2 } ] }", "\"sustain\"")]
    [InlineData("bad.tone.json", "not json", "not a tone description")]
    [InlineData("b d.tone.json", "{ \"voices\": [ { \"notes\": \"A4/0.1\" } ] }", "bad resource id")]
    [InlineData("loose.wav", "RIFF", "holds only *.tone.json")]
    public void ABadDescription_IsOneMessageNamingTheAuthorsFile(string name, string text, string says)
    {
        Write(name, text);
        var errors = new List<string>();

        ToneStep.Run(Staged, errors, Author);

        var error = Assert.Single(errors);
        Assert.StartsWith(Path.Combine(Author, ToneStep.Folder, name), error);
        Assert.Contains(says, error);
        // With its only description refused, the step must not leave even an empty output folder.
        Assert.False(Directory.Exists(Path.Combine(Staged, "Audio")));
    }

    /// <summary>
    /// Names count semitones from A4 at 440 Hz: C4 lies nine below, and 440 * 2^(-9/12) = 261.63. A
    /// bare number is taken as hertz.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.63f)]
    [InlineData("F#5", 739.99f)]
    [InlineData("Bb2", 116.54f)]
    [InlineData("330.5", 330.5f)]
    public void NotesSoundAtTheirPitch(string note, float hz)
    {
        Assert.Equal(hz, ToneScore.Frequency(note)!.Value, 0.01f);
        var clip = Make($$"""{ "voices": [ { "notes": "{{note}}/0.5" } ] }""");
        Assert.Equal(hz, LoudestHz(clip, 0, clip.Samples.Length), hz * 0.01f);
    }

    [Fact]
    public void AGlide_SlidesThePitchAcrossTheNote()
    {
        var clip = Make("""{ "voices": [ { "notes": "400/0.8", "glide": 12, "sustain": 1, "release": 0.01 } ] }""");
        // Over its 0.81 s the pitch climbs an octave: about 416 Hz around 0.05 s, about 646 Hz around 0.56 s.
        int n = clip.Samples.Length, quarter = n / 4;
        float first = LoudestHz(clip, 0, 2048), last = LoudestHz(clip, n - quarter - 2048, 2048);
        // The upper range also checks the shape of the slide. Equal semitones per second give
        // about 646 Hz there, while a climb even in hertz would give 400 + 400 * 0.56 / 0.81,
        // about 677 Hz, and fail.
        Assert.True(first is > 405f and < 430f && last is > 630f and < 665f, $"from {first} Hz to {last} Hz");
    }

    [Fact]
    public void AnEffect_StartsAndEndsOnSilence_EvenWithASharpSquareAndAnEcho()
    {
        // With no attack and no release a square wave would begin and stop at full level, so the
        // rendering has to soften both ends itself.
        var clip = Make("""{ "echo": { "delay": 0.1, "feedback": 0.4, "mix": 0.8 }, "voices": [ { "wave": "square", "notes": "A4/0.2", "attack": 0, "release": 0 } ] }""");
        var a = ClipAnalysis.Of(clip);
        Assert.True(a.StartLevel < 0.1f && a.EndLevel < 0.002f, $"ends at {a.StartLevel} and {a.EndLevel}");
        Assert.True(a.Seconds <= ToneDescription.LongestEffect);
        Assert.True(Math.Abs(a.Dc) < 0.002f, $"offset {a.Dc}");
    }

    [Fact]
    public void ARoom_LeavesAWashAfterTheNote_ThatDiesAwayBeforeTheEnd()
    {
        var clip = Make("""{ "reverb": { "seconds": 0.6, "mix": 0.6 }, "voices": [ { "notes": "A4/0.1", "release": 0.01 } ] }""");
        var dry = Make("""{ "voices": [ { "notes": "A4/0.1", "release": 0.01 } ] }""");
        Assert.True(clip.Length > 0.3f && dry.Length < 0.12f, $"{clip.Length} s with the room, {dry.Length} s without");
        // The dry note is over by 0.11 s, so whatever sounds between 0.15 and 0.25 s comes from
        // the room.
        Assert.True(Rms(clip.Samples, (int)(0.15f * ToneStep.SampleRate), ToneStep.SampleRate / 10) > 0.005f, "the wash sounds after the note");
        var a = ClipAnalysis.Of(clip);
        Assert.True(a.EndLevel < 0.002f && Math.Abs(a.Dc) < 0.002f, $"ends at {a.EndLevel}, offset {a.Dc}");
    }

    [Fact]
    public void ALoopsLastNote_RingsOnIntoItsStart_WithoutASeam()
    {
        // A sine held to the loop's end: its release must continue at the start rather than stop dead.
        var clip = Make("""{ "kind": "music", "tempo": 120, "beats": 8, "voices": [ { "notes": "r/7 A4/1", "sustain": 1, "release": 0.3 } ] }""");
        var a = ClipAnalysis.Of(clip);
        Assert.Equal(4f, a.Seconds, 2);
        Assert.True(a.SeamJump <= a.SeamNeighbourhood * 2f + 0.002f, $"seam {a.SeamJump} beside steps of {a.SeamNeighbourhood}");
        Assert.True(Rms(clip.Samples, 0, ToneStep.SampleRate / 20) > 0.05f, "the release sounds at the start");
    }

    [Fact]
    public void ALoopsEcho_RepeatsItsEndAtItsStart()
    {
        var clip = Make("""
            { "kind": "music", "tempo": 120, "beats": 8, "echo": { "delay": 0.25, "feedback": 0.5, "mix": 0.5 },
              "voices": [ { "notes": "r/7 A4/0.5 r/0.5", "sustain": 1, "release": 0.02 } ] }
            """);
        var a = ClipAnalysis.Of(clip);
        Assert.True(a.SeamJump <= a.SeamNeighbourhood * 2f + 0.002f, $"seam {a.SeamJump} beside steps of {a.SeamNeighbourhood}");
        // The note ends at 3.75 s and a rest closes the loop, so sound between 0.02 and 0.12 s is
        // the echo carried past the end.
        float start = Rms(clip.Samples, ToneStep.SampleRate / 50, ToneStep.SampleRate / 10);
        Assert.True(start > 0.02f, $"the echo of the last note sounds at the start ({start})");
    }

    [Fact]
    public void ALoopsShortVoice_RepeatsToFillIt()
    {
        var clip = Make("""{ "kind": "music", "tempo": 120, "beats": 8, "voices": [ { "notes": "r/7.5 A5/0.5", "release": 0.005 }, { "wave": "triangle", "notes": "r/0.5 A2/0.5", "gate": 0.8 } ] }""");
        int beat = ToneStep.SampleRate / 2;
        // The bass phrase is one beat long and must repeat. The tune enters at beat 7.5, so the
        // loop stops after beat 6, where the bass is still alone.
        for (int b = 0; b < 7; b++)
        {
            // A beat is 0.5 s with the bass in its second half. Gate 0.8 holds it for 0.2 s, which
            // covers this 0.125 s window; the next check looks at the resting half, a little after
            // the beat so the previous note can fade.
            Assert.True(Rms(clip.Samples, b * beat + beat / 2, beat / 4) > 0.02f, $"beat {b} has no bass");
            Assert.True(Rms(clip.Samples, b * beat + beat / 20, beat / 4) < 0.002f, $"beat {b} sounds before its bass");
        }
    }

    [Fact]
    public void TheSoundReport_MeasuresAndDrawsEachTone_AndNamesABadOne()
    {
        Write("ping.tone.json", """{ "voices": [ { "notes": "A5/0.2" } ] }""");
        Write("loop.tone.json", """{ "kind": "music", "voices": [ { "notes": "A4/2 E5/2" }, { "wave": "triangle", "notes": "A2/4" } ] }""");
        Write("broken.tone.json", """{ "voices": [ { "notes": "Q4" } ] }""");
        var pictures = Path.Combine(_root, "pictures");
        var output = new StringWriter();
        var errors = new List<string>();

        // One bad description makes the result false, yet the other two are still measured and
        // drawn.
        bool measured = SoundReport.Write(Staged, pictures, output, errors);

        Assert.False(measured);
        Assert.Contains("broken.tone.json", Assert.Single(errors));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith("ping ") && l.Contains("effect"));
        Assert.Contains(lines, l => l.StartsWith("loop ") && l.Contains("music"));
        Assert.Equal(["loop.png", "ping.png"], Directory.GetFiles(pictures).Select(Path.GetFileName).Order());
        Assert.True(new FileInfo(Path.Combine(pictures, "loop.png")).Length > 1000);
    }

    /// <summary>
    /// Root mean square on a scale where full level is 1: a constant 16384 gives 0.5. The range
    /// must lie inside the array, and count must be above zero or the division gives NaN.
    /// </summary>
    private static float Rms(short[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (s[i] / 32768.0) * (s[i] / 32768.0);
        return (float)Math.Sqrt(sum / count);
    }

    /// <summary>
    /// Finds the strongest frequency in a stretch of the clip. A bin is SampleRate / 2048 wide, too
    /// coarse for the 1% the pitch test allows on low notes, so the result is refined between bins.
    /// </summary>
    private static float LoudestHz(AudioClip clip, int from, int count)
    {
        const int size = 2048;
        var power = ClipAnalysis.Spectrum(clip.Samples, size, from, Math.Min(count, clip.Samples.Length - from));
        // Starting at bin 1 leaves out the constant offset in bin 0 and guarantees a left
        // neighbour for the refinement.
        int best = 1;
        for (int k = 1; k < power.Length; k++) if (power[k] > power[best]) best = k;
        // Sharpen the bin to the peak's centre between its neighbours.
        float l = MathF.Log(power[best - 1] + 1e-12f), c = MathF.Log(power[best] + 1e-12f), r = MathF.Log(power[Math.Min(best + 1, power.Length - 1)] + 1e-12f);
        // Fits a parabola through the three logarithms. Equal neighbours give 0; values 1, 3 and 2
        // give 0.5 * -1 / -3, about 0.17 of a bin towards the stronger side. Three equal values
        // divide zero by zero, and the IsFinite check then keeps the plain bin.
        float shift = 0.5f * (l - r) / (l - 2f * c + r);
        return (best + (float.IsFinite(shift) ? shift : 0f)) * clip.SampleRate / size;
    }
}
