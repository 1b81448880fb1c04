/*
 * Checks the character kit at three depths. Some tests run the whole content build on a
 * description and read its errors or load the baked skeleton through an engine; others build a
 * KitRig in memory and inspect its animations or pose it through Posed; one only measures KitBody.
 * The full builds share the temporary folder _c, which the constructor gives the house style
 * before any test writes a character. Positions and heights are in the skeleton's world units,
 * with Y upward.
 */
using System.Numerics;
using System.Text.Json;
using ContentBuilder;
using ContentBuilder.Kit;
using Engine;
using Engine.Animation;

namespace App.Tests;

/// <summary>People of the character kit as the build bakes them: refusals, sizes by body, anchors, poses that read apart.</summary>
public sealed class KitCharacterTests : IDisposable
{
    private readonly ContentFolder _c = new();

    /// <summary>
    /// ContentFolder writes no style sheet, so the repository's own is copied in and the characters
    /// are baked with the style the game ships.
    /// </summary>
    public KitCharacterTests() => _c.Write("Style/house.css", File.ReadAllText(HouseCss()));

    public void Dispose() => _c.Dispose();

    private static string HouseCss()
    {
        // Climbs from the test binaries towards the drive root until a folder holds the style
        // sheet, so the depth of the output folder does not matter.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "content", "Style", "house.css"))) return Path.Combine(d.FullName, "content", "Style", "house.css");
        throw new FileNotFoundException("the repository's content/Style/house.css");
    }

    [Theory]
    [InlineData("""{ "body": "giant" }""", "unknown body 'giant'")]
    [InlineData("""{ "body": "teen", "build": "tall" }""", "unknown build 'tall'")]
    [InlineData("""{ "body": "teen", "skin": "green" }""", "unknown skin 'green'")]
    [InlineData("""{ "body": "teen", "hair": "mohawk" }""", "unknown hair 'mohawk'")]
    [InlineData("""{ "body": "teen", "outfit": "astronaut" }""", "unknown outfit 'astronaut'")]
    [InlineData("""{ "body": "teen", "outfitColor": "pink" }""", "unknown outfit colour 'pink'")]
    [InlineData("""{ "body": "teen", "skins": { "x": { "outfit": "diver" } } }""", "unknown outfit 'diver'")]
    [InlineData("""{ "body": "teen", "animations": { "begin": { "pose": "dab" } } }""", "animation 'begin': unknown pose 'dab'")]
    [InlineData("""{ "body": "teen", "animations": { "begin": { "face": "smug" } } }""", "animation 'begin': unknown face 'smug'")]
    [InlineData("""{ "body": "teen", "animations": { "begin": { "motion": "moonwalk" } } }""", "unknown motion 'moonwalk'")]
    [InlineData("""{ "body": "teen", "props": [ { "name": "x", "prop": "sword" } ] }""", "unknown prop 'sword'")]
    [InlineData("""{ "body": "teen", "props": [ { "name": "x", "prop": "bag", "hand": "foot" } ] }""", "unknown hand 'foot'")]
    [InlineData("""{ "body": "teen", "shoes": "red" }""", "shoes")]
    [InlineData("""{ "body": "teen", "skins": { "default": {} } }""", "default skin")]
    [InlineData("""{ "body": "teen", "animations": { "a": { "pose": "sit" }, "b": { "pose": "sit" } } }""", "animations 'a' and 'b' look the same")]
    [InlineData("""{ "body": "teen", "slots": [ { "name": "x", "bone": "tail" } ] }""", "slot 'x': unknown bone 'tail'")]
    [InlineData("""{ "body": "teen", "slots": [ { "name": "x", "over": "wings" } ] }""", "slot 'x': it cannot be drawn over 'wings'")]
    [InlineData("""{ "body": "teen", "slots": [ { "name": "x", "show": "y" } ] }""", "slot 'x' shows 'y', which neither the slot nor any look draws")]
    [InlineData("""{ "body": "teen", "slots": [ { "name": "torso" } ] }""", "the slot name 'torso' is used twice")]
    [InlineData("""{ "body": "teen", "slots": [ { "name": "x", "attachments": { "a": { "art": "Art/none.svg" } } } ] }""", "slot 'x': there is no picture 'Art/none.svg'")]
    [InlineData("""{ "body": "teen", "slots": [ { "name": "x", "attachments": { "a": { "art": "../Style/house.svg" } } } ] }""", "lies outside")]
    [InlineData("""{ "body": "teen", "slots": [ { "name": "x", "attachments": { "a": { "art": "/etc/passwd" } } } ] }""", "must be an SVG path relative to")]
    [InlineData("""{ "body": "teen", "skins": { "s": { "attachments": { "nowhere": null } } } }""", "look 's': there is no slot 'nowhere'")]
    public void ABadKitDescription_IsOneErrorLineNamingTheFile(string json, string said)
    {
        // The file name is the same for all rows, so the expected prefix is too; the row's second
        // value need only occur somewhere in the message.
        _c.Write("Characters/bad.character.json", json);
        // Single also fails when one mistake sets off follow-on errors, so a refused description
        // must stop after its first message.
        var error = Assert.Single(_c.Build().Errors);
        Assert.StartsWith(_c.Path_("Characters/bad.character.json"), error);
        Assert.Contains(said, error, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(BodiesAndBuilds))]
    public void EveryBody_StandsAtItsStageHeight_AndBuildsChangeTheWidthOnly(string body, string build)
    {
        var b = KitBody.Of(body, build);
        // The body without a build is the baseline for the shoulder ratio below.
        var regular = KitBody.Of(body);
        // The height adds up from the ground: legs, torso, the head's centre above the torso, then
        // the radius to the crown.
        float top = b.LegLength + b.TorsoLength + b.HeadCentre + b.HeadRadius;
        // A body not named here falls to 4.1, so a new body in KitNames.Bodies is held to that
        // height until it gets its own arm.
        float expected = body switch { "toddler" => 2.6f, "child" => 3.5f, "teen" => 4.1f, "adult_woman" or "adult_man" => 4.5f, _ => 4.1f };
        // Within 3 per cent: a teen of 4.1 may stand from about 3.98 to 4.22. The same range
        // applies whatever the build, which is how a build that altered the height would show.
        Assert.InRange(top, expected * 0.97f, expected * 1.03f);
        // The head's diameter as a share of the height; toddlers and children may go up to 0.4,
        // the others to 0.3.
        Assert.InRange(b.HeadRadius * 2 / expected, 0.23f, body is "toddler" or "child" ? 0.4f : 0.3f);
        float ratio = b.ShoulderWidth / regular.ShoulderWidth;
        // A heavy build is 1.25 to 1.45 times as wide at the shoulders and a thin one 0.75 to 0.85
        // times; for any other build both bounds are 1, so the width must equal the baseline
        // exactly.
        Assert.InRange(ratio, build == "heavy" ? 1.25f : build == "thin" ? 0.75f : 1f, build == "heavy" ? 1.45f : build == "thin" ? 0.85f : 1f);
    }

    public static TheoryData<string, string> BodiesAndBuilds()
    {
        var data = new TheoryData<string, string>();
        // Pairs every body with every build, so a name added to either list is tested without a
        // change here.
        foreach (var body in KitNames.Bodies) foreach (var build in KitNames.Builds) data.Add(body, build);
        return data;
    }

    [Fact]
    public void AKitPerson_BakesToPngParts_WithHandAnchors_FacesAndEveryLevelName()
    {
        _c.Write("Characters/gran.character.json", """
            { "body": "elderly_woman", "build": "heavy", "skin": "tan", "outfit": "pyjamas",
              "skins": { "dressed": { "outfit": "dress", "outfitColor": "purple" } },
              "props": [ { "name": "tui2", "prop": "bag", "color": "green", "hidden": true } ],
              "animations": { "begin": { "pose": "sleep", "face": "sleepy" }, "action1": { "pose": "cheer", "face": "laugh", "motion": "hop" },
                              "end2": { "pose": "sit", "face": "crying", "events": [ { "time": 0.5, "name": "sob" } ] } } }
            """);
        // Comparing the joined text with an empty string, instead of counting, puts the build's
        // messages into the failure report.
        Assert.Equal("", string.Join("\n", _c.Build().Errors));
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(_c.Staged, "Sprites"), "gran-*.png"));
        // The engine reads the staged copy, so what is checked is the build's output as the game's
        // own loader sees it. Its data goes to the temporary folder, which Dispose removes.
        using var engine = new GameEngine(new EngineOptions { LogToFile = false, AppDataPath = _c.Out });
        engine.Content.ContentRoot = _c.Staged;
        var data = engine.Content.LoadAsset<SkeletonData>("skeleton", "gran")!;
        // The description defines the first three; "face_sick" is not in it and has to come from
        // the kit itself.
        Assert.All(["begin", "action1", "end2", "face_sick"], name => Assert.NotNull(data.FindAnimation(name)));
        Assert.Equal("sob", Assert.Single(data.FindAnimation("end2")!.Events).Name);
        Assert.NotNull(data.FindBone("hand_l"));
        var bag = data.FindSlot("tui2")!;
        // The prop names no hand, so this pins the right hand as the default.
        Assert.Equal("hand_r", bag.Bone.Name);
        // A hidden prop keeps its slot but shows nothing in the setup pose, which leaves an
        // animation or the game free to show it later.
        Assert.Null(bag.AttachmentName);
        var face = data.FindSlot("face")!.Index;
        // The faces are attachments of one slot, stored under their own names, so a face that was
        // not baked shows up here as a null.
        Assert.All(KitNames.Faces, f => Assert.NotNull(data.DefaultSkin!.GetAttachment(face, f)));
        Assert.NotNull(data.FindSkin("dressed")!.GetAttachment(data.FindSlot("torso")!.Index, "torso"));
    }

    /// <summary>
    /// The picture both dresses are made from. The blue one replaces only the fill, so size and
    /// pivot stay equal and the two differ in colour alone.
    /// </summary>
    private const string DressSvg = """
        <svg xmlns="http://www.w3.org/2000/svg" width="120" height="80" data-pivot="0.5 1"><rect x="4" y="4" width="112" height="72" rx="10" class="ink" fill="#ffd9bd"/></svg>
        """;

    [Fact]
    public void LevelDrawnSlots_RideTheirBone_AboveTheirSlot_AndLooksSwapTheirPictureUnderTheSetupName()
    {
        _c.Write("Art/lib_dress_red.svg", DressSvg);
        _c.Write("Art/lib_dress_blue.svg", DressSvg.Replace("#ffd9bd", "#f2b896"));
        _c.Write("Characters/girl.character.json", """
            { "body": "teen",
              "slots": [ { "name": "dress", "bone": "torso", "over": "torso", "show": "dress",
                           "attachments": { "dress": { "art": "Art/lib_dress_red.svg", "y": 0.5 }, "apron": { "art": "Art/lib_dress_blue.svg" } } },
                         { "name": "crown", "bone": "head" } ],
              "skins": { "Outfit/blue": { "attachments": { "dress": { "art": "Art/lib_dress_blue.svg", "y": 0.5 }, "hair_front": null } } } }
            """);
        var errors = _c.Build().Errors;
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        using var engine = new GameEngine(new EngineOptions { LogToFile = false, AppDataPath = _c.Out });
        engine.Content.ContentRoot = _c.Staged;
        var data = engine.Content.LoadAsset<SkeletonData>("skeleton", "girl")!;

        var dress = data.FindSlot("dress")!;
        Assert.Equal(("torso", "dress"), (dress.Bone.Name, dress.AttachmentName));
        // "over" puts the slot directly after the torso in the slot order, which is the drawing
        // order, so the dress covers the torso and nothing comes between them.
        Assert.Equal(data.FindSlot("torso")!.Index + 1, dress.Index);
        // Without "over" a slot goes to the end, above everything else, and without "show" it
        // starts empty.
        Assert.Equal(data.Slots.Count - 1, data.FindSlot("crown")!.Index);
        Assert.Null(data.FindSlot("crown")!.AttachmentName);
        var red = data.DefaultSkin!.GetAttachment(dress.Index, "dress")!;
        Assert.Equal(0.5f, red.Y);
        Assert.NotNull(data.DefaultSkin.GetAttachment(dress.Index, "apron"));
        // The look stores its blue picture under the name "dress", the one the slot shows at
        // setup. That shared name is what lets a change of skin swap the picture without touching
        // the slot.
        var blue = data.FindSkin("Outfit/blue")!.GetAttachment(dress.Index, "dress")!;
        Assert.NotEqual(red.Sprite, blue.Sprite);
        // The look sets hair_front to null, yet the baked skin must still hold an attachment under
        // that name; leaving the entry out would fail here.
        Assert.NotNull(data.FindSkin("Outfit/blue")!.GetAttachment(data.FindSlot("hair_front")!.Index, "hair_front"));
        var worn = new Skeleton(data);
        Assert.Same(red, worn.Slots[dress.Index].Attachment);
        worn.SetSkin(data.FindSkin("Outfit/blue"));
        // Comes after SetSkin because the setup pose looks up the slot's attachment name in the
        // skin worn at that moment, which turns "dress" from the red picture into the blue one.
        worn.SetSlotsToSetupPose();
        Assert.Same(blue, worn.Slots[dress.Index].Attachment);

        // The picture is the size the same SVG bakes to as a sprite of its own.
        var sprite = engine.Content.LoadAsset<Engine.Rendering.Sprite>("sprite", "lib_dress_red")!;
        Assert.Equal((sprite.Rect.Width, sprite.Rect.Height, sprite.PixelsPerUnit, sprite.Pivot), (red.Sprite.Rect.Width, red.Sprite.Rect.Height, red.Sprite.PixelsPerUnit, red.Sprite.Pivot));
    }

    [Fact]
    public void EveryPose_IsADifferentAnimation()
    {
        var file = KitRig.Build(KitDescription.Parse("""{ "body": "child" }"""), "kid").File;
        // Bones and slots together are a pose's fingerprint, so two poses may share their bone
        // keys if their slots differ. The description lists no animations: the rig supplies one
        // for each pose name.
        var poses = KitNames.Poses.ToDictionary(p => p, p => JsonSerializer.Serialize(file.Animations[p].Bones) + JsonSerializer.Serialize(file.Animations[p].Slots));
        // Two poses with equal text would collapse into one, making the distinct count smaller
        // than the number of poses.
        Assert.Equal(poses.Count, poses.Values.Distinct().Count());
    }

    [Theory]
    [InlineData("sit")]
    [InlineData("lie")]
    [InlineData("sleep")]
    public void SeatedAndLyingPoses_PutTheHipsOnTheRoot(string pose)
    {
        var skeleton = Posed("adult_man", pose, 0.3f);
        var hips = skeleton.FindBone("hips")!.WorldPosition;
        var head = skeleton.FindBone("head")!.WorldPosition;
        // The root is at height 0, so the hips may rest at most 0.7 above the seat or bed.
        Assert.InRange(hips.Y, 0f, 0.7f);
        // Sitting is told from lying by the head: above 1.2 when seated, but more than 1 to the
        // right and below 1 when lying or asleep.
        if (pose == "sit") Assert.True(head.Y > 1.2f, $"{pose}: the torso stands up from the seat");
        else Assert.True(head.X > 1f && head.Y < 1f, $"{pose}: the head lies toward the right, at the bed's height ({head})");
    }

    [Fact]
    public void ASeatedCheer_RaisesTheArms_AndKeepsTheHipsOnTheSeat()
    {
        var rig = KitRig.Build(KitDescription.Parse("""{ "body": "adult_man", "animations": { "yay": { "pose": "cheer", "seated": true } } }"""), "p");
        var skeleton = Posed(rig, "yay", 0);
        // The limit is tighter than the 0.7 for plain sitting, so a cheer that lifts the body off
        // the seat fails.
        Assert.InRange(skeleton.FindBone("hips")!.WorldPosition.Y, 0f, 0.3f);
        Assert.True(skeleton.FindBone("hand_r")!.WorldPosition.Y > skeleton.FindBone("head")!.WorldPosition.Y);
    }

    [Fact]
    public void AHandAnchor_MovesWithItsArm()
    {
        var hanging = Posed("adult_woman", "stand", 0).FindBone("hand_r")!.WorldPosition;
        var raised = Posed("adult_woman", "cheer", 0).FindBone("hand_r")!.WorldPosition;
        // Only the pose differs between the two, so the 1.5 units of rise show that the anchor
        // follows the arm and is not fixed to the body.
        Assert.True(raised.Y > hanging.Y + 1.5f, $"{hanging} → {raised}");
    }

    [Fact]
    public void ATurn_MirrorsInOneStep_NeverSquashes()
    {
        var turn = KitRig.Build(KitDescription.Parse("""{ "body": "teen" }"""), "t").File.Animations["turn"];
        var scale = turn.Bones["root"].Scale!;
        // A key may leave X out, which counts as a scale of 1.
        Assert.All(scale, k => Assert.True(MathF.Abs(k.X ?? 1) == 1f));
        // Stepped keys jump from one value to the next. An interpolated turn from 1 to -1 would
        // pass through 0 halfway and flatten the figure.
        Assert.All(scale, k => Assert.Equal(KeyCurve.Stepped, k.Curve));
    }

    private static Skeleton Posed(string body, string pose, float at) =>
        Posed(KitRig.Build(KitDescription.Parse($$"""{ "body": "{{body}}" }"""), "p"), pose, at);

    /// <summary>
    /// Poses a rig without baking pictures: it goes through the written JSON and back, so the
    /// format is exercised too, and a single 1×1 sprite serves for all attachments. Bone positions
    /// do not depend on the pictures.
    /// </summary>
    private static Skeleton Posed(KitRig rig, string pose, float at)
    {
        var stand = new Engine.Rendering.Sprite(new Engine.Rendering.Texture(1, 1));
        var data = SkeletonJson.Read(new MemoryStream(System.Text.Encoding.UTF8.GetBytes(SkeletonJson.Write(rig.File))), "p", "p", (_, _) => stand);
        var skeleton = new Skeleton(data);
        var state = new AnimationState(data);
        state.SetAnimation(0, pose, true);
        // The order matters: Update moves the animation's clock to the wanted time, Apply writes
        // that moment into the bones' local values, and only UpdateWorldTransform turns those into
        // the WorldPosition the tests read.
        state.Update(at);
        state.Apply(skeleton);
        skeleton.UpdateWorldTransform();
        return skeleton;
    }
}
