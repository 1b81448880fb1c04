/*
 * Checks the asset kinds a component can name by id: drawn sprites, their recipes and sounds. One
 * test writes a recipe, a WAV file and a template that refers to them, then follows the references
 * on a clone. The others go to the edges: WAV data with an extra chunk or a missing end, a recipe
 * with an unknown shape, and a canvas size out of range. Bad recipes must surface as content
 * errors.
 */
using Engine.Audio;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

public class StandardAssetTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public StandardAssetTests() => _c.H.LoadScene("Main");

    public void Dispose() => _c.Dispose();

    public class Art : Behaviour
    {
        public Sprite? Picture;
        public ArtRecipe? Recipe;
        public AudioClip? Sound;
    }

    [Fact]
    public void TemplatesReferenceRecipesSpritesAndSounds_ById()
    {
        _c.Write("Art/badge.json", """
            { "width": 40, "height": 20,
              "shapes": [ { "kind": "RoundedRectangle", "x": 0, "y": 0, "width": 40, "height": 20, "radius": 6,
                            "fill": "#FF0000", "outline": [1, 1, 1], "outlineWidth": 2 } ],
              "label": { "text": "OK", "color": "#FFFFFF", "size": 12 } }
            """);
        var tone = AudioClip.Tone("t", 440, 0.05f);
        // WriteAllBytes does not create folders, so this one must exist first.
        Directory.CreateDirectory(Path.Combine(_c.Root, "Audio"));
        File.WriteAllBytes(Path.Combine(_c.Root, "Audio/beep.wav"), Wav(tone));
        _c.Write("UI/Badge.json", """
            { "name": "Badge", "components": [ { "type": "Art", "fields": {
                "Picture": { "art": "badge" }, "Recipe": { "recipe": "badge" }, "Sound": { "audio": "beep" } } } ] }
            """);

        var art = EngineObject.Instantiate(_c.Engine.Content.LoadTemplate("UI/Badge")).GetComponent<Art>()!;
        Assert.Equal((40, 20), (art.Picture!.Texture.Width, art.Picture.Texture.Height));
        // (20, 10) is the middle of the 40 by 20 picture. Red is 1 in both the fill and the white
        // label, so the check holds whichever covers that pixel.
        Assert.Equal(1f, art.Picture.Texture.GetPixel(20, 10).R, 2);
        Assert.Equal("OK", art.Picture.Recipe!.Label!.Text);
        Assert.Equal(ArtShapeKind.RoundedRectangle, art.Recipe!.Shapes[0].Kind);
        Assert.Equal(tone.Samples, art.Sound!.Samples);
    }

    [Theory]
    [InlineData(0, true)]     // the data chunk right after the format
    [InlineData(6, true)]     // another chunk stands between them
    [InlineData(0, false)]    // the data chunk says it holds more than the file has
    public void AWavFile_ReadsItsSamplesInOrder_OrNothingWhenCutShort(int chunkBefore, bool whole)
    {
        // Zero, both signs and both limits of a short, so a mistake in sign or byte order changes
        // the values.
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 12345, -4321];
        var wav = new AudioClip("s", samples, 8000, 1).ToWav().ToList();
        // Offset 36 is where the data chunk starts: 12 bytes of RIFF header plus 24 of format
        // chunk. The insert is a tag, a four-byte little-endian length and that many zero bytes,
        // 14 bytes for the case of 6.
        if (chunkBefore > 0) wav.InsertRange(36, [(byte)'L', (byte)'I', (byte)'S', (byte)'T', (byte)chunkBefore, 0, 0, 0, .. new byte[chunkBefore]]);
        // Drops the last 16-bit sample: the data chunk still announces 14 bytes but only 12
        // follow, and the reader must return null.
        if (!whole) wav.RemoveRange(wav.Count - 2, 2);
        var clip = AudioClip.FromWav("s", wav.ToArray());
        if (whole) Assert.Equal(samples, clip!.Samples);
        else Assert.Null(clip);
    }

    [Fact]
    public void ABrokenRecipe_IsAContentErrorNamingTheFile()
    {
        _c.Write("Art/bad.json", """{ "width": 10, "shapes": [ { "kind": "Blob" } ] }""");
        _c.Write("UI/Bad.json", """{ "name": "Bad", "components": [ { "type": "Art", "fields": { "Picture": { "art": "bad" } } } ] }""");
        var e = Assert.Throws<ContentException>(() => _c.Engine.Content.LoadTemplate("UI/Bad"));
        Assert.Contains("Art/bad.json", e.Message);
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file by hand, so the loading test does not lean on the engine's own
    /// writer. BinaryWriter writes numbers in little-endian order, as WAV requires.
    /// </summary>
    private static byte[] Wav(AudioClip clip)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int bytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF length leaves out its own first 8 bytes: 44 header bytes minus 8, plus the
        // samples.
        w.Write(36 + bytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(bytes);
        foreach (var s in clip.Samples) w.Write(s);
        w.Flush();
        return ms.ToArray();
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 5000)]
    public void ARecipeCanvasOutOfRange_IsAContentError_FoundWithoutPainting(int width, int height)
    {
        _c.Write("Art/odd.json", $$"""{ "width": {{width}}, "height": {{height}}, "shapes": [] }""");
        // Loads the recipe itself rather than a sprite made from it, so the size must be rejected
        // while the recipe is read.
        var e = Assert.Throws<ContentException>(() => _c.Engine.Content.LoadAsset<ArtRecipe>("recipe", "odd"));
        Assert.Contains("canvas", e.Message);
    }
}
