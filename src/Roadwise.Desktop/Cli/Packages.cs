using Roadwise.Engine.Core;
using Roadwise.Platform;

namespace Roadwise.Desktop.Cli;

/// <summary>
/// The one place where the packages wire their implementations into a new world, before the first
/// scene loads. Each package adds its line here; <paramref name="options"/> says how the app was
/// started (headless, autopilot, seed).
/// </summary>
internal static class Packages
{
    /// <summary>The assemblies whose component classes scene files may name.</summary>
    public static readonly string[] ComponentAssemblies =
        ["Roadwise.Game", "Roadwise.Vehicle", "Roadwise.Agents", "Roadwise.AdNetworks"];

    public static void Register(World world, LaunchOptions options)
    {
        Vehicle.VehiclePackage.Install(world).Autopilot = options.Autopilot;
    }
}
