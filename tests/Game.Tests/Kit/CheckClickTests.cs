/*
 * Checks how CheckClick tells a tap from a drag by the length of a press, and how its click lock
 * follows the last value raised. ReleaseProbe sits on a boxed object under the press and records
 * IsDrag inside the release handler; the tests then read the flag again once the frame is over.
 */
using System.Numerics;
using Borvex;
using Engine;
using Engine.Physics;
using Rudek;

namespace Game.Tests.Kit;

/// <summary>Writes what the detector reports to the release handlers of the frame, which run before it.</summary>
public sealed class ReleaseProbe : Behaviour, IPointerUp2D
{
    public readonly List<bool> SeenIsDrag = new();
    public bool Claim;

    public void OnPointerUp2D(PointerEvent2D e)
    {
        // Claimed before the read below, so a claimed tap records true in its own release.
        if (Claim) CheckClick.Instance!.SetCorrectForAFrame();
        SeenIsDrag.Add(CheckClick.Instance!.IsDrag);
    }
}

/// <summary>The tap-or-drag detector at its 0.15 s threshold, and the input lock it mirrors.</summary>
public class CheckClickTests : KitFixture
{
    private readonly ReleaseProbe _probe;

    public CheckClickTests()
    {
        _ = CheckClick.Instance;
        _probe = Boxed("Probe", Vector2.Zero).AddComponent<ReleaseProbe>();
    }

    [Theory]
    [InlineData(0.1f, false)]
    [InlineData(0.2f, true)]
    public void APress_IsADragInItsReleaseFrame_OnlyWhenHeldPastTheThreshold_AndIsNoneFromTheNextFrame(float seconds, bool drag)
    {
        Press(Vector2.Zero, seconds);
        Assert.Equal([drag], _probe.SeenIsDrag);
        H.Step();
        Assert.False(CheckClick.Instance!.IsDrag);
    }

    [Fact]
    public void AClaimedTap_IsHandledInItsReleaseFrame_AndFreeFromTheNext()
    {
        _probe.Claim = true;
        Press(Vector2.Zero, 0.05f);
        Assert.Equal([true], _probe.SeenIsDrag);
        // The release's own end-of-frame reset lands last.
        Assert.False(CheckClick.Instance!.IsDrag);
    }

    [Fact]
    public void AClaimOutsideARelease_LastsTheClickTime()
    {
        CheckClick.Instance!.SetCorrectForAFrame();
        // 0.1 s is inside the 0.15 s click time and 0.2 s in total is past it. No release happens
        // here to reset the claim sooner.
        H.RunFor(0.1f);
        Assert.True(CheckClick.Instance.IsDrag);
        H.RunFor(0.1f);
        Assert.False(CheckClick.Instance.IsDrag);
    }

    [Fact]
    public void TheLock_CarriesAState_TheLastValueWins()
    {
        var level = H.Spawn("Level").AddComponent<RudekBaseLevel>();
        level.DisablePlayActivities(true);
        // Two requests to lock meet a single unlock: a counted lock would still be held
        // afterwards.
        EventManager.RaiseDisablePlayerActivities(true);
        Assert.True(CheckClick.Instance!.DisableClick);
        level.DisablePlayActivities(false);
        Assert.False(CheckClick.Instance!.DisableClick);
    }
}
