using Roadwise.Engine.Core;
using Roadwise.App.Cli;

namespace Roadwise.App.Startup;

/// <summary>
/// The one place where the packages wire their implementations into a new world, before the first
/// scene loads. Each package adds its line to <see cref="Register"/>, which is told how the app
/// was started (headless, autopilot, seed, frame rate).
/// </summary>
internal static class Packages
{
    public static void Register(World world, RunOptions options)
    {
        Vehicle.VehiclePackage.Install(world).Autopilot = options.Autopilot;
        AdNetworks.AdNetworksPackage.Install(world, options.Headless, options.Seed, options.AdsWaitForScript);
    }
}
