using Roadwise.Engine.Core;
using Roadwise.Platform;
using Roadwise.Platform.Ads;

namespace Roadwise.AdNetworks;

/// <summary>Wires the two local networks into a world: the ad screen, both networks and the report of what they showed.</summary>
public static class AdNetworksPackage
{
    /// <summary>
    /// Creates the ad screen on an object kept across scene loads and registers
    /// <see cref="IPrimaryAdNetwork"/>, <see cref="IVideoAdNetwork"/> and <see cref="AdReport"/>.
    /// The creatives come from the world's content folder; their problems go to the log. A run
    /// without a window (<paramref name="headless"/>) closes each ad in the frame after it appears,
    /// unless <paramref name="waitForInput"/> says an input script will close it.
    /// </summary>
    public static AdScreen Install(World world, bool headless, int seed, bool waitForInput = false)
    {
        var settings = AdNetworkSettings.Read(world.Services.Get<IGameSettings>(), world.Log.Write);
        var catalog = CreativeCatalog.Load(world.Content, settings.CreativesFile);
        foreach (var problem in catalog.Problems) world.Log.Write(problem.ToString());
        var report = new AdReport();
        var screen = AdScreen.Create(world);
        screen.Headless = headless;
        screen.WaitsForInput = waitForInput;
        screen.DuckVolume = settings.DuckVolume;
        world.Services.Register(report);
        world.Services.Register<IPrimaryAdNetwork>(new LocalPrimaryNetwork(world, screen, settings, catalog, report, seed));
        world.Services.Register<IVideoAdNetwork>(new LocalVideoNetwork(world, screen, settings, catalog, report, seed));
        return screen;
    }
}
