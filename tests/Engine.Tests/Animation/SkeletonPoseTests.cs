/*
 * Checks skeletons from data to drawn quads, using two fixtures. SkeletonPoseTests loads the
 * shared fixture skeleton into a fresh engine per test, changes skins, slots or animations, steps
 * time through the harness, then reads back slots, bones or draw commands. It also feeds broken
 * JSON to the reader. SkeletonContentTests writes skeleton and template files through a content
 * harness and checks that animation events run the operations bound to them. The harness must load
 * a scene before objects are spawned.
 */
using System.Numerics;
using System.Text;
using Engine.Animation;
using Engine.Content;
using Engine.Rendering;
using Engine.Tweening;
using Engine.Tests.Content;
using TestKit;

namespace Engine.Tests.Animation;

/// <summary>Skins, slots, colours, bone positions and the quads a skeleton draws.</summary>
public class SkeletonPoseTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public SkeletonPoseTests()
    {
        _h.LoadScene("Main");
        _h.Spawn("cam").AddComponent<Camera>();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Assigns data but no skin, so at first attachments can come only from the "default" skin: the
    /// head shows, while body and face stay empty until a test sets a part skin.
    /// </summary>
    private SkeletonAnimation Spawn(string name = "figure")
    {
        var skeleton = _h.Spawn(name).AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = SkeletonFixture.Load();
        return skeleton;
    }

    /// <summary>
    /// Maps slot name to shown attachment name, with null for an empty slot.
    /// </summary>
    private static Dictionary<string, string?> Attachments(SkeletonRenderer s) => s.Skeleton.Slots.ToDictionary(x => x.Name, x => x.Attachment?.Name);

    /// <summary>
    /// Single also asserts that the frame has exactly one pass, which relies on the one camera
    /// spawned in the constructor.
    /// </summary>
    private List<DrawCommand> Commands() => _h.Engine.Rendering.BuildFrame().Passes.Single().Commands;

    [Fact]
    public void CombinedSkin_TakesEveryPartInOrder_AndShowsItsSetupAttachments()
    {
        var skeleton = Spawn();
        Assert.Null(skeleton.GetAttachmentName("body")); // only a part skin has the body
        // Both face parts define "face", so their order decides which one wins. The head is in
        // none of the listed parts and still appears, from the default skin.
        skeleton.SetCombinedSkin("character-base", ["Body/Body", "Face/face1", "Face/face2"]);

        Assert.Equal("character-base", skeleton.Skeleton.Skin!.Name);
        Assert.Equal(new Dictionary<string, string?> { ["body"] = "body", ["head"] = "head", ["face"] = "face", ["hat"] = null }, Attachments(skeleton));
        var data = skeleton.SkeletonData!;
        var faceSlot = data.FindSlot("face")!.Index;
        // Names alone cannot tell the two faces apart, so this compares the attachment objects:
        // the later part, face2, must have replaced face1's picture.
        Assert.Same(data.FindSkin("Face/face2")!.GetAttachment(faceSlot, "face"), skeleton.Skeleton.Slots[faceSlot].Attachment);
        Assert.NotNull(skeleton.FindAttachment("face", "blink")); // kept from the earlier part
    }

    [Fact]
    public void CombinedSkin_WithAnUnknownPart_LogsIt_AndUsesTheOthers()
    {
        var skeleton = Spawn();
        skeleton.SetCombinedSkin("character-base", ["Body/Body", "Outfit/none"]);
        Assert.Equal("body", skeleton.GetAttachmentName("body"));
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("no skin 'Outfit/none'"));
    }

    /// <summary>
    /// Works without a part skin, since "head", "hat" and "cap" are all in the default skin. The
    /// three refused calls cover an unknown attachment, an empty name and an unknown slot; each
    /// returns false, logs one warning and leaves the hat slot as it was.
    /// </summary>
    [Fact]
    public void SlotChanges_SetByName_EmptyTheSlot_AndRefuseUnknownNames()
    {
        var skeleton = Spawn();
        Assert.True(skeleton.SetAttachment("hat", "cap"));
        Assert.Equal("cap", skeleton.GetAttachmentName("hat"));
        Assert.True(skeleton.ClearSlot("head"));
        Assert.Null(skeleton.GetAttachmentName("head"));

        Assert.False(skeleton.SetAttachment("hat", "crown"));
        Assert.False(skeleton.SetAttachment("hat", ""));
        Assert.False(skeleton.SetAttachment("tail", "tail"));
        Assert.Equal("cap", skeleton.GetAttachmentName("hat"));
        Assert.Equal(3, _h.LogLines(LogLevel.Warning).Count());

        // Undoes both changes: the head regains its setup picture, and the hat slot goes back to
        // empty because its setup names no attachment.
        skeleton.SetSlotsToSetupPose();
        Assert.Equal(("head", (string?)null), (skeleton.GetAttachmentName("head"), skeleton.GetAttachmentName("hat")));
    }

    [Fact]
    public void SlotsAndBones_AreListedInOrder_AndFoundByPartOfTheirName()
    {
        var skeleton = Spawn();
        Assert.Equal(["body", "head", "face", "hat"], skeleton.SlotNames);
        Assert.Equal(["root", "body", "head"], skeleton.BoneNames);
        Assert.Equal(["head", "hat"], skeleton.FindSlotsContaining("h").Select(s => s.Name));
        Assert.Empty(skeleton.FindSlotsContaining("zzz"));
    }

    [Fact]
    public void SkinSwitch_KeepsNamedAttachments_AndChangeSkinWithSetupShowsTheNewOnes()
    {
        var skeleton = Spawn();
        skeleton.SetSkin("Face/face1");
        skeleton.SetSlotsToSetupPose();
        var face1 = skeleton.FindSlot("face")!.Attachment;
        // No reset to the setup pose follows this switch, yet the slot must show the new skin's
        // picture of the same name.
        skeleton.SetSkin("Face/face2");
        Assert.NotSame(face1, skeleton.FindSlot("face")!.Attachment);
        Assert.Equal("face", skeleton.GetAttachmentName("face"));
        // An unknown skin name leaves the present skin in place.
        skeleton.SetSkin("no such skin");
        Assert.Equal("Face/face2", skeleton.Skeleton.Skin!.Name);
    }

    [Fact]
    public void Timelines_ChangeAttachmentsAndColours_AndAStoppedSkeletonHoldsItsPose()
    {
        var skeleton = Spawn();
        skeleton.SetSkin("Face/face1");
        skeleton.SetSlotsToSetupPose();
        skeleton.PlayAnimation("blink", loop: false);
        // The samples fall between keys, at about 0.1, 0.3 and 0.5 s, so rounding in the summed
        // steps cannot move them across the keys at 0.2 and 0.4. The last key has no name, which
        // empties the slot.
        _h.Step(1, 0.1f);
        Assert.Equal("blink", skeleton.GetAttachmentName("face"));
        _h.Step(2, 0.1f);
        Assert.Equal("face", skeleton.GetAttachmentName("face"));
        _h.Step(2, 0.1f);
        Assert.Null(skeleton.GetAttachmentName("face"));

        skeleton.PlayAnimation("tint", loop: false);
        // Four steps of 0.125 add up to exactly 0.5 in binary, which allows exact comparison.
        // Halfway from white to red, green and blue are 0.5 and red stays 1.
        _h.RunFor(0.5f, 0.125f);
        var c = skeleton.FindSlot("body")!.Color;
        Assert.Equal((1f, 0.5f, 0.5f), (c.R, c.G, c.B));

        skeleton.PlayAnimation("idle", loop: false);
        _h.RunFor(0.5f, 0.125f);
        // Clearing halfway through the 0 to 90 degree turn must freeze the body at 45; the steps
        // that follow would expose a reset to the setup pose.
        skeleton.ClearTracks();
        _h.Step(3);
        Assert.Equal(45f, skeleton.Skeleton.FindBone("body")!.Rotation, 3);
    }

    [Fact]
    public void BoneWorldPositions_FollowTheAnimationAndTheObject_AndABoneFollowerSticksToTheBone()
    {
        var skeleton = Spawn();
        skeleton.Transform.Position = new Vector3(10, 0, 0);
        var follower = _h.Spawn("hat-pin").AddComponent<BoneFollower>();
        follower.SkeletonRenderer = skeleton;
        follower.BoneName = "head";
        // Object x 10, plus body 1 and head 2 upwards, gives (10, 3). This is read before any
        // step, so the position does not depend on an animation having run.
        Assert.Equal(new Vector3(10, 3, 0), skeleton.GetBoneWorldPosition("head"));
        Assert.Null(skeleton.GetBoneWorldPosition("tail"));

        skeleton.PlayAnimation("jump", loop: false);
        _h.RunFor(0.5f, 0.125f);
        // The last key moves the root by (2, 4), which carries the head from (10, 3) to (12, 7).
        Assert.Equal(new Vector3(12, 7, 0), skeleton.GetBoneWorldPosition("head")!.Value);
        Assert.Equal(new Vector3(12, 7, 0), follower.Transform.Position);

        skeleton.PlayAnimation("idle", loop: false);
        // Runs to the end of the non-looping turn, where the pose holds at 90 degrees. The head
        // can only land on (8, 1) if the root's offset from "jump" is gone, since "idle" has no
        // root timeline to overwrite it.
        _h.RunFor(1f, 0.125f);
        // The body turned 90°: the head, 2 up the body, now sits 2 to the left of it.
        var head = skeleton.GetBoneWorldPosition("head")!.Value;
        Assert.Equal(8f, head.X, 4);
        Assert.Equal(1f, head.Y, 4);
        // The follower takes the bone's rotation as well as its position; the head inherits the 90
        // degrees from the body.
        Assert.Equal(90f, follower.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void Drawing_EmitsOneQuadPerVisibleAttachment_InSlotOrder_TintedBySkeletonAndSlot()
    {
        var skeleton = Spawn();
        skeleton.SetCombinedSkin("character-base", ["Body/Body", "Face/face1"]);
        skeleton.SortingOrder = 7;
        skeleton.Color = new Color(1, 1, 1, 0.5f);
        skeleton.SetSlotColor("face", new Color(0, 1, 0));
        var commands = Commands();
        // The hat slot is empty, so four slots give three quads: body, head, face.
        Assert.Equal(3, commands.Count);
        Assert.All(commands, c => Assert.Equal(DrawKind.Quad, c.Kind));
        // body (bone at y 1), head and face (bone at y 3); each picture 0.1 wide, centred.
        Assert.Equal(new Vector2(-0.05f, 0.95f), commands[0].P0);
        Assert.Equal(new Vector2(0.05f, 3.05f), commands[1].P2);
        // Skeleton and slot colours multiply per channel: white at alpha 0.5 times opaque green
        // gives green at alpha 0.5.
        Assert.Equal(new Color(0, 1, 0, 0.5f), commands[2].Color);
        Assert.Equal(new Vector4(0, 0, 1, 1), commands[0].Uv);

        // Two ways to lose a quad: an empty slot, and a slot colour with zero alpha. Only the face
        // remains, until the skeleton's own alpha of 0 removes that too.
        skeleton.ClearSlot("head");
        skeleton.SetSlotColor("body", Color.Clear);
        Assert.Single(Commands());
        skeleton.Alpha = 0f;
        Assert.Empty(Commands());
    }

    [Fact]
    public void Colour_IsCopiedFromAnotherSkeleton_AndTweensLikeAnyTint()
    {
        var a = Spawn("a");
        var b = Spawn("b");
        a.Color = new Color(1, 0, 0, 0.25f);
        b.CopyColorFrom(a);
        Assert.Equal(new Color(1, 0, 0, 0.25f), b.Color);
        Assert.Equal(new Color(1, 0, 0, 0.25f), b.Skeleton.Color);

        // Linear from the copied 0.25 to 1 over 0.5 s, so halfway gives 0.25 + 0.375 = 0.625. The
        // range leaves room for frame step rounding, and the second run goes past the end to check
        // that alpha stops at 1.
        b.TweenAlpha(1f, 0.5f).SetEase(Ease.Linear);
        _h.RunFor(0.25f);
        Assert.InRange(b.Alpha, 0.6f, 0.65f);
        _h.RunFor(0.5f);
        Assert.Equal(1f, b.Alpha);
        // The tween on b must not reach a, from which the colour was copied.
        Assert.Equal(0.25f, a.Alpha);
    }

    [Fact]
    public void ACloneSharesTheData_ButPosesAndColoursOnItsOwn()
    {
        var original = Spawn();
        original.AnimationName = "idle";
        // The clone is made after AnimationName is set, so it has to start "idle" from the copied
        // name. Changes to its colour and hat slot must then leave the original untouched.
        var clone = EngineObject.Instantiate(original.GameObject).GetComponent<SkeletonAnimation>()!;
        clone.Color = Color.Red;
        clone.SetAttachment("hat", "hat");
        Assert.Same(original.SkeletonData, clone.SkeletonData);
        Assert.Equal(Color.White, original.Color);
        Assert.Null(original.GetAttachmentName("hat"));
        Assert.Equal("idle", clone.CurrentAnimationName());
    }

    /// <summary>
    /// Each row holds a broken file, the JSON path expected in the error and a fragment of the
    /// message. The path points at the offending element: the second of two equal bones is index 1,
    /// and a key at 0.5 after one at 1 is reported as rotate[1].time.
    /// </summary>
    [Theory]
    [InlineData("""{ "bones": [ { "name": "a", "parent": "b" } ] }""", "$.bones[0].parent", "unknown parent bone 'b'")]
    [InlineData("""{ "bones": [ { "name": "a" }, { "name": "a" } ] }""", "$.bones[1]", "bone 'a' is defined twice")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "x" } ] }""", "$.slots[0].bone", "unknown bone 'x'")]
    [InlineData("""{ "skins": [ { "name": "default", "attachments": { "s": {} } } ] }""", "$.skins[0].attachments", "unknown slot 's'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "slots": [ { "name": "s", "bone": "a" } ], "skins": [ { "name": "default", "attachments": { "s": { "p": { "x": 1 } } } } ] }""",
        "$.skins[0].attachments.s.p", "exactly one of")]
    [InlineData("""{ "animations": { "run": { "bones": { "leg": { "rotate": [ { "time": 0 } ] } } } } }""", "$.animations.run.bones", "unknown bone 'leg'")]
    [InlineData("""{ "bones": [ { "name": "a" } ], "animations": { "run": { "bones": { "a": { "rotate": [ { "time": 1 }, { "time": 0.5 } ] } } } } }""",
        "$.animations.run.bones.a.rotate[1].time", "time order")]
    [InlineData("""{ "bones": [ { "name": "a", "rotation": "left" } ] }""", "$.bones[0].rotation", "")]
    public void BrokenFiles_AreRefused_NamingTheFileAndThePlace(string json, string path, string problem)
    {
        var e = Assert.Throws<ContentException>(() => SkeletonJson.Read(new MemoryStream(Encoding.UTF8.GetBytes(json)), "bad", "Skeletons/bad.json"));
        Assert.Equal("Skeletons/bad.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void TheSkeletonAssetKind_LoadsFilesWhosePicturesNameArtById()
    {
        // Uses its own content harness beside the class's engine, because the skeleton, its art
        // and the template must all be written before LoadTemplate resolves their ids.
        using var c = new ContentHarness();
        c.H.LoadScene("Main");
        c.Write("Art/dot.json", """{ "width": 20, "height": 10, "shapes": [ { "kind": "Ellipse", "width": 20, "height": 10 } ] }""");
        c.Write("Skeletons/blob.json", """
            { "bones": [ { "name": "root" } ], "slots": [ { "name": "dot", "bone": "root", "attachment": "dot" } ],
              "skins": [ { "name": "default", "attachments": { "dot": { "dot": { "art": "dot", "scaleX": 2 } } } } ] }
            """);
        c.Write("Figure.json", """
            { "name": "Figure", "components": [ { "type": "SkeletonAnimation", "fields": { "_skeletonData": { "skeleton": "blob" }, "_sortingOrder": 4 } } ] }
            """);
        var figure = EngineObject.Instantiate(c.Engine.Content.LoadTemplate("Figure")).GetComponent<SkeletonAnimation>()!;
        Assert.Equal(4, figure.SortingOrder);
        // The size is that of the art, 20 by 10; the attachment's scaleX of 2 does not alter the
        // texture.
        Assert.Equal((20, 10), (figure.FindSlot("dot")!.Attachment!.Sprite.Texture.Width, figure.FindSlot("dot")!.Attachment!.Sprite.Texture.Height));
    }
}

/// <summary>Animation events bound to operations in content run when the animation reaches them.</summary>
public class SkeletonContentTests : IDisposable
{
    private readonly ContentHarness _c = new();

    public SkeletonContentTests() => _c.H.LoadScene("Main");

    public void Dispose() => _c.Dispose();

    [Fact]
    public void AnEventListBoundUnderAnEventName_RunsItsOperationsWhenTheAnimationRaisesIt()
    {
        // The event sits at 0.5 s of a one second animation. Both bound lists act on Dust, and the
        // one named "never" would switch it off, so Dust ending up active also shows that lists
        // are matched by event name.
        _c.Write("Skeletons/hopper.json", """
            { "bones": [ { "name": "root" } ],
              "animations": { "hop": { "duration": 1, "events": [ { "time": 0.5, "name": "land" } ] } } }
            """);
        _c.Write("Hopper.json", """
            { "name": "Hopper",
              "components": [ { "type": "SkeletonAnimation", "fields": {
                  "_skeletonData": { "skeleton": "hopper" }, "_animationName": "hop", "_loop": false,
                  "_animationEvents": [
                    { "Name": "land", "Event": [ { "target": "Dust", "type": "GameObject", "op": "SetActive", "bool": true } ] },
                    { "Name": "never", "Event": [ { "target": "Dust", "type": "GameObject", "op": "SetActive", "bool": false } ] } ] } } ],
              "children": [ { "name": "Dust", "active": false } ] }
            """);
        var hopper = EngineObject.Instantiate(_c.Engine.Content.LoadTemplate("Hopper"));
        var dust = hopper.Transform.Find("Dust")!.GameObject;
        // Stops at 0.4 s, before the event; the next 0.2 s cross it and end near 0.6 s, with the
        // animation still current.
        _c.H.RunFor(0.4f, 0.1f);
        Assert.False(dust.ActiveSelf);
        _c.H.RunFor(0.2f, 0.1f);
        Assert.True(dust.ActiveSelf);
        Assert.Equal("hop", hopper.GetComponent<SkeletonAnimation>()!.CurrentAnimationName());
    }
}
