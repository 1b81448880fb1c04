namespace ContentBuilder.Kit;

/// <summary>
/// What an outfit is made of: the main cloth colour (a description may change it), how long the sleeves and the
/// skirt are, what covers the legs and feet, and what it puts on the head or the back.
/// </summary>
internal sealed record KitOutfit(
    string Name, string Color, float Sleeve, string Legs, string LegColor, string Shoes, float Skirt, string Hat, bool Cape, string Detail)
{
    /// <summary>Sleeve lengths as a share of the arm; skirt as a share of the leg below the hips (0: none).</summary>
    public static KitOutfit Of(string name, string? color, bool feminine)
    {
        var o = name switch
        {
            "casual" => new KitOutfit(name, "blue", 0.4f, "trousers", "dark", "red", 0, "", false, "tee"),
            "dress" => new KitOutfit(name, "red", 0.4f, "bare", "dark", "dark", 0.42f, "", false, "collar"),
            "school" => new KitOutfit(name, "white", 0.92f, feminine ? "bare" : "trousers", "dark", "dark", feminine ? 0.36f : 0, "", false, "school"),
            "office" => new KitOutfit(name, "dark", 0.92f, feminine ? "bare" : "trousers", "dark", "dark", feminine ? 0.4f : 0, "", false, "suit"),
            "chef" => new KitOutfit(name, "white", 0.92f, "trousers", "dark", "dark", 0, "chef", false, "chef"),
            "doctor" => new KitOutfit(name, "white", 0.92f, "trousers", "blue", "dark", 0.3f, "", false, "doctor"),
            "police" => new KitOutfit(name, "blue", 0.92f, "trousers", "dark", "dark", 0, "police", false, "police"),
            "robe" => new KitOutfit(name, "saffron", 0.5f, "bare", "saffron", "saffron", 0.86f, "", false, "robe"),
            "pyjamas" => new KitOutfit(name, "sky", 0.92f, "trousers", "sky", "white", 0, "", false, "stripes"),
            "swimwear" => new KitOutfit(name, feminine ? "red" : "blue", 0, feminine ? "bare" : "trunks", feminine ? "red" : "blue", "bare", 0, "", false, feminine ? "swimsuit" : "trunks"),
            "coat" => new KitOutfit(name, "dark", 0.95f, "trousers", "dark", "dark", 0.5f, "", false, "coat"),
            "witch" => new KitOutfit(name, "purple", 0.92f, "tights", "dark", "dark", 0.62f, "witch", false, "witch"),
            "ghost" => new KitOutfit(name, "white", 1f, "bare", "white", "dark", 0.66f, "ghost", false, "ghost"),
            "vampire" => new KitOutfit(name, "dark", 0.92f, "trousers", "dark", "dark", 0, "", true, "vampire"),
            "pumpkin" => new KitOutfit(name, "orange", 0.92f, "tights", "green", "green", 0, "stem", false, "pumpkin"),
            _ => null,
        };
        if (o == null) throw new ArgumentException($"unknown outfit '{name}' (one of {string.Join(", ", KitNames.Outfits)})");
        if (color != null)
        {
            if (!KitNames.ClothColors.Contains(color)) throw new ArgumentException($"unknown outfit colour '{color}' (one of {string.Join(", ", KitNames.ClothColors)})");
            o = o with { Color = color };
        }
        return o;
    }

    /// <summary>A pumpkin has green sleeves; every other outfit its main colour.</summary>
    public string SleeveColor => Detail == "pumpkin" ? "green" : Color;
}
