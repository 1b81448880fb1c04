using ContentBuilder;
using Engine.Audio;

namespace App.Tests;

/// <summary>Tone descriptions become WAV clips in the staged content, or one message naming the author's file.</summary>
public sealed class ToneStepTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-tones-" + Guid.NewGuid().ToString("N"));

    private string Staged => Path.Combine(_root, "staged");

    private string Author => Path.Combine(_root, "content");

    public ToneStepTests() => Directory.CreateDirectory(Path.Combine(Staged, ToneStep.Folder));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string name, string text) => File.WriteAllText(Path.Combine(Staged, ToneStep.Folder, name), text);

    [Fact]
    public void ADescription_BecomesAWavTheGameReads_AndLeavesTheStagedCopy()
    {
        Write("jingle.tone.json", """
            // two notes and a rest
            { "notes": [ { "frequency": 440, "seconds": 0.1 }, { "frequency": 0, "seconds": 0.05 }, { "frequency": 660, "seconds": 0.1 }, ], "volume": 0.5 }
            """);
        var errors = new List<string>();

        ToneStep.Run(Staged, errors, Author);

        Assert.Empty(errors);
        Assert.False(Directory.Exists(Path.Combine(Staged, ToneStep.Folder)));
        var clip = AudioClip.FromWav("jingle", File.ReadAllBytes(Path.Combine(Staged, "Audio", "jingle.wav")));
        Assert.NotNull(clip);
        Assert.Equal(ToneStep.SampleRate, clip.SampleRate);
        Assert.Equal(0.25f, clip.Length, 2);
        int restStart = (int)(0.1f * ToneStep.SampleRate) + 10, restEnd = (int)(0.15f * ToneStep.SampleRate) - 10;
        Assert.All(clip.Samples[restStart..restEnd], s => Assert.Equal(0, s));
        Assert.True(clip.Samples.Max() > short.MaxValue * 0.45f, "the notes sound at the volume asked");
    }

    [Theory]
    [InlineData("bad.tone.json", "{ \"notes\": [] }", "needs \"notes\"")]
    [InlineData("bad.tone.json", "{ \"notes\": [ { \"frequency\": 440, \"seconds\": 0 } ] }", "\"seconds\" above 0")]
    [InlineData("bad.tone.json", "{ \"notes\": [ { \"frequency\": -5, \"seconds\": 1 } ] }", "\"frequency\" from 0")]
    [InlineData("bad.tone.json", "{ \"notes\": [ { \"frequency\": 440, \"seconds\": 1 } ], \"volume\": 2 }", "\"volume\"")]
    [InlineData("bad.tone.json", "{ \"notes\": [ { \"frequency\": 440, \"seconds\": 61 } ] }", "at most 60 s")]
    [InlineData("bad.tone.json", "not json", "not a tone description")]
    [InlineData("b d.tone.json", "{ \"notes\": [ { \"frequency\": 440, \"seconds\": 1 } ] }", "bad resource id")]
    [InlineData("loose.wav", "RIFF", "holds only *.tone.json")]
    public void ABadDescription_IsOneMessageNamingTheAuthorsFile(string name, string text, string says)
    {
        Write(name, text);
        var errors = new List<string>();

        ToneStep.Run(Staged, errors, Author);

        var error = Assert.Single(errors);
        Assert.StartsWith(Path.Combine(Author, ToneStep.Folder, name), error);
        Assert.Contains(says, error);
        Assert.False(Directory.Exists(Path.Combine(Staged, "Audio")));
    }
}
