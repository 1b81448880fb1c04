/*
 * Loads the generated kid once and shares its skeleton data among the tests, each of which poses
 * it in a harness of its own. The tests cover three layers: the animations themselves, skins
 * combined from parts, and AnimTool, through which level code plays animations and changes skins.
 * Spawned skeletons hold their own pose and skin, while the data behind them is common and is only
 * read here.
 */
using Engine;
using Engine.Animation;
using Engine.Content;
using TavikGameCore;
using TestKit;

namespace Game.Tests.Content;

/// <summary>The generated kid, loaded once from the built content folder (painting its pictures takes a while).</summary>
public sealed class GeneratedKid
{
    /// <summary>
    /// This harness is disposed as the constructor ends, but Data stays in use, so the skeleton
    /// data has to outlive the engine that loaded it.
    /// </summary>
    public GeneratedKid()
    {
        using var h = new EngineHarness();
        h.Engine.Content.ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
        Data = h.Engine.Content.LoadAsset<SkeletonData>("skeleton", "kid")!;
    }

    public SkeletonData Data { get; }
}

/// <summary>The placeholder characters the build generates from content/Characters, driven as level code drives them.</summary>
public class GeneratedCharacterTests : IDisposable, IClassFixture<GeneratedKid>
{
    private readonly EngineHarness _h = new();
    private readonly SkeletonData _kid;

    public GeneratedCharacterTests(GeneratedKid kid)
    {
        _h.LoadScene("Main");
        _kid = kid.Data;
    }

    public void Dispose() => _h.Dispose();

    private SkeletonAnimation Spawn()
    {
        var skeleton = _h.Spawn("kid").AddComponent<SkeletonAnimation>();
        skeleton.SkeletonData = _kid;
        return skeleton;
    }

    [Fact]
    public void EveryAnimationOfTheGeneratedKid_PosesItDifferently()
    {
        Assert.True(_kid.Animations.Count >= 10);
        var signatures = _kid.Animations.ToDictionary(a => a.Name, a => SkeletonSignature.Of(_kid, a));
        var setup = new Skeleton(_kid);
        Assert.All(_kid.Animations, a => Assert.True(a.Duration > 0, a.Name));
        // Animations with equal signatures fall into one group, and a group of two gives text such
        // as "idle = wave", so a failure names the pair that looks alike.
        var twins = signatures.GroupBy(p => p.Value).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(p => p.Key)));
        Assert.Empty(twins);
        Assert.Contains(_kid.FindAnimation("jump")!.Events, e => e.Name == "land");
    }

    [Fact]
    public void PartSkinsCombine_IntoTheDressUpSkin_AndExtrasShowByTheirOwnName()
    {
        var kid = Spawn();
        Assert.Null(kid.GetAttachmentName("hat"));
        Assert.True(kid.SetAttachment("hat", "hat"));
        // The torso picture is kept from before the change: NotSame then proves that the skin took
        // hold, and Same proves which part supplied it.
        var plain = kid.FindSlot("torso")!.Attachment;
        kid.SetCombinedSkin("character-base", ["Body/Body", "Face/face1", "Outfit/outfit1"]);
        Assert.NotSame(plain, kid.FindSlot("torso")!.Attachment);
        Assert.Same(_kid.FindSkin("Outfit/outfit1")!.GetAttachment(_kid.FindSlot("torso")!.Index, "torso"), kid.FindSlot("torso")!.Attachment);
        Assert.Same(_kid.FindSkin("Face/face1")!.GetAttachment(_kid.FindSlot("face")!.Index, "face"), kid.FindSlot("face")!.Attachment);
        Assert.Null(kid.GetAttachmentName("hat")); // back to the setup pose
        Assert.Equal(["armL", "armR"], kid.FindSlotsContaining("arm").Select(s => s.Name));
        Assert.Empty(_h.LogLines(LogLevel.Warning));
    }

    [Fact]
    public void AnimTool_PlaysOnTheRuntime_AnswersTheLength_AndChangesSkins()
    {
        var kid = Spawn();
        Assert.Equal(_kid.FindAnimation("idle")!.Duration, AnimTool.PlayAnim(kid, "idle", true, 0));
        Assert.Equal(_kid.FindAnimation("wave")!.Duration, AnimTool.PlayAnim(kid, "wave", false, 1));
        // The tracks are independent: playing "wave" on track 1 leaves "idle" running on track 0.
        Assert.Equal(("idle", "wave"), (kid.CurrentAnimationName(0), kid.CurrentAnimationName(1)));

        var reference = AnimationReferenceAsset.Create(_h.Engine, _kid, "jump");
        Assert.Equal(0.9f, AnimTool.PlayAnim(kid, reference, false, 0), 3);
        Assert.Equal("jump", kid.CurrentAnimationName());
        // An animation the skeleton lacks answers a length of 0 and must not disturb "jump".
        Assert.Equal(0f, AnimTool.PlayAnim(kid, AnimationReferenceAsset.Create(_h.Engine, _kid, "nope"), false, 0));
        Assert.Equal("jump", kid.CurrentAnimationName());

        kid.SetAttachment("hat", "hat");
        AnimTool.ChangSkin(kid, "girl");
        Assert.Equal("girl", kid.Skeleton.Skin!.Name);
        Assert.Null(kid.GetAttachmentName("hat"));
        // The step lets the destruction take effect; a call on the dead skeleton must then answer
        // 0 instead of throwing.
        EngineObject.Destroy(kid.GameObject);
        _h.Step();
        Assert.Equal(0f, AnimTool.PlayAnim(kid, "idle", true, 0));
    }
}
