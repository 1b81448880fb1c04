using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a renderer's picture is shaded: a named shader, a tint, named float values that shaders read,
/// an optional texture and a texture offset (scrolled by code; the picture wraps around when its texture repeats).
/// </summary>
public sealed class Material : Tweening.IColorTarget
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    /// <summary>
    /// The one named value a sprite's draw reads: a soft white glow around the sprite's silhouette, reaching
    /// <see cref="GlowUnitsPerAmount"/> world units per unit of amount (0 or less draws none).
    /// </summary>
    public const string GlowProperty = "_Glow";
    public const float GlowUnitsPerAmount = 0.1f;

    public Material(string shader = "Sprites/Default") => Shader = shader;

    public string Shader { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The picture the material draws with, for renderers that take it from their material (null: their own or none).</summary>
    public Texture? Texture { get; set; }

    /// <summary>Offset of the texture in UV units (1 = the whole texture).</summary>
    public Vector2 TextureOffset { get; set; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    public Material Clone()
    {
        var copy = new Material(Shader) { Color = Color, Texture = Texture, TextureOffset = TextureOffset };
        foreach (var (k, v) in _floats) copy._floats[k] = v;
        return copy;
    }
}
