/*
 * Checks the animation requests of SpineExtensions on a small skeleton built in code. SetAnimation
 * keeps a record per playing animation with its name, duration and priority. A later request
 * either replaces the record or gets the existing one back. The record lives until the animation
 * completes its first pass, so the tests issue a request, run the clock short of or past the clip
 * length, and then ask again with a lower priority. Another overload also mixes skins and tints
 * slots before it plays.
 */
using Engine;
using Engine.Animation;

namespace Game.Tests.Core;

public sealed class SpineExtensionsTests : IDisposable
{
    private readonly GameHarness _h = new();
    private readonly SkeletonAnimation _anim;

    public SpineExtensionsTests()
    {
        _h.LoadScene("Main");
        // Two slots start with "skin_", one with "color_" and one with neither, so the tint test
        // can see which are reached. The clips have no tracks, only lengths: those alone decide
        // when an animation completes.
        var data = new SkeletonData("figure");
        var root = data.AddBone("root", null);
        foreach (var slot in new[] { "skin_arm", "skin_leg", "color_hat", "eyes" }) data.AddSlot(slot, root);
        data.AddSkin(SkeletonData.DefaultSkinName);
        data.AddSkin("hat");
        data.AddSkin("boots");
        foreach (var (name, seconds) in new[] { ("idle", 1f), ("jump", 0.5f), ("wave", 2f) })
            data.AddAnimation(new SkeletonClip(name, [], [], seconds));
        _anim = _h.Spawn("figure").AddComponent<SkeletonAnimation>();
        _anim.SkeletonData = data;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Reads the track that SpineExtensions plays on, so the tests look at the real playback and
    /// not only at the returned record.
    /// </summary>
    private string? Playing => _anim.CurrentAnimationName(SpineExtensions.Track);

    [Theory]
    // (first, its priority, second, its priority) → what plays after the second request
    [InlineData("idle", 1, "jump", 2, "jump")] // higher replaces
    [InlineData("idle", 2, "jump", 2, "jump")] // equal replaces
    [InlineData("idle", 2, "jump", 1, "idle")] // lower is ignored
    [InlineData("idle", 1, "idle", 5, "idle")] // the same name is not restarted, whatever the priority
    public void APriorityDecidesWhetherARequestReplacesWhatPlays(string first, int p1, string second, int p2, string playing)
    {
        var firstRecord = SpineExtensions.SetAnimation(_anim, first, true, null, p1);
        var firstEntry = _anim.AnimationState.GetCurrent(SpineExtensions.Track);
        // The first clip lasts 1 s, so after 0.3 s it is still running and its record still counts
        // when the second request arrives.
        _h.RunFor(0.3f);
        var record = SpineExtensions.SetAnimation(_anim, second, false, null, p2);
        Assert.Equal(playing, Playing);
        Assert.Equal(playing, record.animName);
        if (playing == first)
        {
            // A refused request returns the record of what is playing. The entry is compared by
            // reference, because a restart of the same clip would show the same name.
            Assert.Same(firstRecord, record);
            Assert.Same(firstEntry, _anim.AnimationState.GetCurrent(SpineExtensions.Track)); // not restarted
        }
    }

    [Fact]
    public void TheRecordGoesWhenItsAnimationCompletes_SoALowerPriorityPlaysAgain()
    {
        int completions = 0;
        var record = SpineExtensions.SetAnimation(_anim, "jump", false, () => completions++, 5);
        Assert.Equal(0.5f, record.duration);
        // While the 0.5 s jump runs at priority 5, a request at 1 is refused and gets the jump's
        // record. After 0.6 s the jump is over and the same request is granted.
        Assert.Same(record, SpineExtensions.SetAnimation(_anim, "idle", true, null, 1));
        _h.RunFor(0.6f);
        Assert.Equal(1, completions);
        Assert.Equal("idle", SpineExtensions.SetAnimation(_anim, "idle", true, null, 1).animName);
        Assert.Equal("idle", Playing);
    }

    [Fact]
    public void ALoopingAnimation_ClearsItsRecordAfterItsFirstPass()
    {
        int completions = 0;
        SpineExtensions.SetAnimation(_anim, "idle", true, () => completions++, 5);
        // The loop goes on after its first second, but the record is cleared at that point. That
        // is why a request at priority 0 can then replace one made at 5.
        _h.RunFor(1.1f);
        Assert.Equal(1, completions);
        Assert.Equal("jump", SpineExtensions.SetAnimation(_anim, "jump", false, null, 0).animName);
    }

    [Fact]
    public void AnUnknownAnimation_LeavesNoRecordBehind()
    {
        SpineExtensions.SetAnimation(_anim, "missing", false, null, 9);
        // A record left behind by the failed request would hold priority 9 and block this one at
        // 0.
        Assert.Equal("jump", SpineExtensions.SetAnimation(_anim, "jump", false, null, 0).animName);
    }

    [Fact]
    public void MixedSkin_IsNamedAfterItsFirstPart_AndTheTintTakesBothSlotPrefixes()
    {
        var red = new Color(1, 0, 0, 1);
        bool done = false;
        SpineExtensions.SetAnimation(_anim, "wave", ["hat", "boots"], red, false, () => done = true);
        // Both skins are merged into one that carries the name of the first in the list, so the
        // order of the names matters.
        Assert.Equal("hat", _anim.Skeleton.Skin!.Name);
        Assert.Equal("wave", Playing);
        var colours = _anim.Skeleton.Slots.ToDictionary(s => s.Data.Name, s => s.Color);
        Assert.Equal([red, red, red, Color.White], new[] { colours["skin_arm"], colours["skin_leg"], colours["color_hat"], colours["eyes"] });
        _h.RunFor(2.1f);
        Assert.True(done);

        // This overload changes the skin only. It also shows that a tint does not carry over to
        // the next skin.
        SpineExtensions.SetAnimation(_anim, ["boots"]);
        Assert.Equal("boots", _anim.Skeleton.Skin!.Name);
        Assert.Equal(Color.White, _anim.Skeleton.FindSlot("skin_arm")!.Color); // back to the setup pose
    }
}
