/*
 * Covers materials loaded through Resources.Load: a good file, damaged files and missing ones.
 * Damaged files must give null and one error, and ContentValidator must report the same fault when
 * it checks the folder.
 */
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>Materials as content: "Materials/&lt;id&gt;.json" loaded by path, and the faults the build reports.</summary>
public class MaterialAssetTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void AMaterial_LoadsByPath_WithItsShaderColourAndFloats()
    {
        _c.Write("Materials/LineDefault.json", """
            // a comment is allowed
            { "shader": "Sprites/Rope", "color": "#ff000080", "floats": { "_Glow": 2.5 } }
            """);

        // The id alone is enough; the Materials folder is supplied by the asset kind.
        var material = _c.Engine.Resources.Load<Material>("LineDefault")!;

        // The last pair of the colour is alpha: hex 80 is 128, and 128 / 255 is about 0.5, hence
        // below 0.6.
        Assert.Equal(("Sprites/Rope", 2.5f, true), (material.Shader, material.GetFloat(Material.GlowProperty), material.Color.A < 0.6f));
        Assert.Null(material.Texture);
        Assert.Same(material, _c.Engine.Resources.Load<Material>("LineDefault"));
    }

    /// <summary>
    /// Each row pairs a damaged text with what the message must say. The last one is cut off, so
    /// only the file name can be expected.
    /// </summary>
    [Theory]
    [InlineData("""{ "shader": "Sprites/Default", "color": 7 }""", "$.color")]
    [InlineData("""{ "shader": "" }""", "$.shader")]
    [InlineData("""{ "texture": "no_such_sprite" }""", "no sprite 'no_such_sprite'")]
    [InlineData("""{ "texture": "../up" }""", "bad sprite id")]
    [InlineData("""{ "shader": """, "Materials/Broken.json")]
    public void ADamagedMaterial_IsAnErrorNamingItsFile_AndLoadsAsNothing(string text, string says)
    {
        _c.Write("Materials/Broken.json", text);

        Assert.Null(_c.Engine.Resources.Load<Material>("Broken"));
        var error = Assert.Single(_c.H.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("Materials/Broken.json", error.Message);
        Assert.Contains(says, error.Message);

        // Validating the folder must find the same fault without the material being asked for by
        // name.
        var errors = ContentValidator.Validate(_c.Engine, _c.Root);
        Assert.Contains(errors, e => e.Contains("Materials/Broken.json") && e.Contains(says));
    }

    [Fact]
    public void AMissingMaterial_OrAPathOfFolders_LoadsNothing()
    {
        Assert.Null(_c.Engine.Resources.Load<Material>("Nothing"));
        Assert.Null(_c.Engine.Resources.Load<Material>("Materials/Nothing"));
        // A missing material is an ordinary null, unlike a damaged one, so no error is logged for
        // either id.
        Assert.DoesNotContain(_c.H.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
