using Roadwise.Game.Ads;
using Roadwise.Platform.Ads;
using Roadwise.Testing;

namespace Roadwise.Game.Tests.AdNetworks;

public class AdFrameAllocationTests
{
    // The manager polls seven flags and the networks tick every frame; none of it may allocate once
    // warm, with or without an ad on screen.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PollingAndAnAdOnScreen_AllocateNothingPerFrame(bool adUp)
    {
        using var rig = new NetworkRig(headless: false, settings: new() { ["PrimaryAds.CloseAfterSeconds"] = "30" });
        rig.World.CreateObject("--admanager").AddComponent<AdCallerScript>().LevelWithoutAds = -1;
        rig.Step(60);
        if (adUp)
        {
            var ad = rig.Primary.CreateInterstitial("int-1");
            rig.Primary.Initialize("app-1");
            ad.Load(new AdRequest.Builder().Build());
            rig.Advance(0.5);
            ad.Show();
            Assert.True(rig.Screen.IsShowing);
        }
        long best = AllocationProbe.SteadyState(() => rig.Step(), calls: 120);

        Assert.Equal(0, best);
        Assert.Equal(adUp, rig.Screen.IsShowing);
    }
}
