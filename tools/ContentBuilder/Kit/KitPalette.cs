/*
 * Translates the colour words of a character description into hex strings for the SVG drawings.
 * Skin, Hair and Cloth are plain lookups without state; a word they do not list falls to the
 * default arm rather than failing, so checking names is up to the caller, as KitOutfit.Of does for
 * a colour override. KitParts imports the class with using static and calls the lookups
 * unqualified.
 */
namespace ContentBuilder.Kit;

/// <summary>The house palette values the kit paints with (each named by Style/house.css), as a top colour and its shade.</summary>
internal static class KitPalette
{
    public const string Ink = "#2b2233";
    public const string White = "#ffffff";
    public const string Blush = "#ff8a8a";
    public const string Tear = "#bfe9ff";
    public const string Gold = "#ffc933";
    public const string GoldShade = "#e09a1a";
    public const string Metal = "#c4ccd6";
    public const string MetalShade = "#98a3b0";
    public const string Leaf = "#6cc45c";
    public const string LeafShade = "#4a9e44";
    public const string LeafDark = "#357a35";
    public const string Heart = "#e8453c";
    public const string Mouth = "#b83c3c";
    public const string Tongue = "#ff8a8a";

    public static (string Light, string Shade) Skin(string tone) => tone switch
    {
        "tan" => ("#e8b48a", "#cf9468"),
        "deep" => ("#9c6644", "#7f4f33"),
        _ => ("#ffd9bd", "#f2b896"),
    };

    public static string Hair(string color) => color switch
    {
        "black" => "#2f2a33",
        "blond" => "#f0c35a",
        "red" => "#c0562f",
        "grey" => "#c9c6cf",
        _ => "#6b4226",
    };

    /// <summary>
    /// The default arm is what paints "blue", which has no arm of its own. "sky" is not among
    /// KitNames.ClothColors but serves the pyjamas and the doctor's collar.
    /// </summary>
    public static (string Top, string Shade) Cloth(string color) => color switch
    {
        "red" => ("#e0524f", "#b83c3c"),
        "green" => ("#5cbf6a", "#3f9a50"),
        "yellow" => ("#ffcf4a", "#e0a92a"),
        "purple" => ("#9b6fd6", "#7a52b3"),
        "orange" => ("#ff9a3c", "#d97a22"),
        "saffron" => ("#f2a03a", "#cc7d1f"),
        "white" => ("#f7f4ef", "#ddd6cc"),
        "dark" => ("#3c4257", "#2c3142"),
        "sky" => ("#8fd3ff", "#5fb8f2"),
        _ => ("#4b8fe0", "#346dba"),
    };
}
