/*
 * Checks that a position given in dp reaches the mediation MREC as pixels and outlives a hide and
 * show.
 */
using System.Numerics;
using Borvex;

namespace Game.Tests.Services;

/// <summary>The developer aid that moves the mediation MREC.</summary>
public class MrecPositionTests
{
    [Fact]
    public void TheMediationMrec_MovesToTheGivenDp_AndStaysThereWhenShownAgain()
    {
        // The native MREC is given no fill so that the mediation one, MaxMrec, is the one shown
        // and moved.
        var settings = AdFixture.Settings() with
        {
            Formats = new Dictionary<string, AdUnitProfile>(AdFixture.Settings().Formats) { [AdNetworkSettings.NativeMrec] = AdFixture.NoFill },
        };
        using var f = new AdFixture(settings);
        var owner = new object();
        f.Ads.ShowMRec(owner);
        f.Step(2);
        var mrec = f.Ads.MaxMrec!;
        Assert.True(mrec.IsVisible);

        f.Ads.UpdateMRecPosition(10f, 20f);

        // The frame is in pixels: at a device scale of 2, (10, 20) dp would be (20, 40).
        var expected = new Vector2(10f, 20f) * f.Network.DeviceScale;
        Assert.Equal(expected, mrec.Drawing!.Frame.TopLeft);
        f.Ads.HideMRec(owner);
        f.Ads.ShowMRec(owner);
        Assert.Equal(expected, mrec.Drawing.Frame.TopLeft);
    }
}
