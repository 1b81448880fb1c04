namespace ContentBuilder.Kit;

/// <summary>
/// The proportions of one body of the kit in world units: the stage's sizes (adult 4.5 tall, child 3.5, ...) with a
/// big head (a child's about a third of its height, an adult's a quarter). A build widens (heavy, about 1.35x) or
/// narrows (thin, about 0.8x) the torso and limbs but keeps the height, so every variant stands on the same marks.
/// </summary>
public sealed record KitBody(
    string Name, string Build, float Height, float HeadRadius, float Neck, float TorsoLength, float LegLength,
    float ShoulderWidth, float HipWidth, float ArmLength, float ArmWidth, float LegWidth, bool Feminine, bool Elderly,
    string DefaultHair, string DefaultHairColor)
{
    /// <summary>A regular body; a build is applied with <see cref="WithBuild"/>.</summary>
    public static KitBody Of(string body, string build = "regular")
    {
        var b = body switch
        {
            "toddler" => new KitBody(body, "regular", 2.6f, 0.5f, 0.02f, 0.68f, 0.9f, 0.8f, 0.78f, 0.56f, 0.2f, 0.24f, false, false, "tuft", "blond"),
            "child" => new KitBody(body, "regular", 3.5f, 0.58f, 0.05f, 0.95f, 1.34f, 0.94f, 0.86f, 0.82f, 0.22f, 0.26f, false, false, "short", "brown"),
            "teen" => new KitBody(body, "regular", 4.1f, 0.56f, 0.08f, 1.25f, 1.65f, 1.06f, 0.94f, 1.04f, 0.24f, 0.28f, false, false, "spiky", "black"),
            "adult_woman" => new KitBody(body, "regular", 4.5f, 0.56f, 0.1f, 1.4f, 1.88f, 1.1f, 1.1f, 1.18f, 0.24f, 0.29f, true, false, "long", "brown"),
            "adult_man" => new KitBody(body, "regular", 4.5f, 0.56f, 0.1f, 1.4f, 1.88f, 1.34f, 1.08f, 1.22f, 0.28f, 0.32f, false, false, "short", "black"),
            "elderly_woman" => new KitBody(body, "regular", 4.1f, 0.56f, 0.06f, 1.38f, 1.54f, 1.1f, 1.14f, 1.08f, 0.24f, 0.28f, true, true, "bun", "grey"),
            "elderly_man" => new KitBody(body, "regular", 4.1f, 0.56f, 0.06f, 1.38f, 1.54f, 1.22f, 1.08f, 1.1f, 0.26f, 0.3f, false, true, "bald", "grey"),
            _ => null,
        };
        if (b == null) throw new ArgumentException($"unknown body '{body}' (one of {string.Join(", ", KitNames.Bodies)})");
        return b.WithBuild(build);
    }

    private KitBody WithBuild(string build) => build switch
    {
        "regular" => this,
        "heavy" => this with { Build = build, ShoulderWidth = ShoulderWidth * 1.3f, HipWidth = HipWidth * 1.4f, ArmWidth = ArmWidth * 1.3f, LegWidth = LegWidth * 1.3f },
        "thin" => this with { Build = build, ShoulderWidth = ShoulderWidth * 0.82f, HipWidth = HipWidth * 0.8f, ArmWidth = ArmWidth * 0.8f, LegWidth = LegWidth * 0.82f },
        _ => throw new ArgumentException($"unknown build '{build}' (one of {string.Join(", ", KitNames.Builds)})"),
    };

    public bool Heavy => Build == "heavy";

    /// <summary>Where the thighs hang from the hips, either side of the middle.</summary>
    public float LegSpread => MathF.Max(HipWidth * 0.25f, LegWidth * 0.55f);

    public float ThighLength => LegLength * 0.48f;

    public float ShinLength => LegLength - ThighLength;

    public float HandRadius => ArmWidth * 0.62f + 0.03f;

    /// <summary>The shoulder joints, inside the torso's edge.</summary>
    public float ShoulderX => ShoulderWidth / 2f - ArmWidth * 0.3f;

    public float ShoulderY => TorsoLength - ArmWidth * 0.55f;

    /// <summary>Above the neck's base: the head's centre.</summary>
    public float HeadCentre => Neck + HeadRadius * 0.95f;
}
