using System.Reflection;

namespace Roadwise.Platform;

/// <summary>
/// The game's and the packages' assemblies whose component classes scene files may name. The app
/// loads them by name (it does not link the packages' types), and so does test support.
/// </summary>
public static class ComponentAssemblies
{
    public static readonly IReadOnlyList<string> Names = ["Roadwise.Game", "Roadwise.Vehicle", "Roadwise.Agents", "Roadwise.AdNetworks"];

    /// <summary>Those of <see cref="Names"/> that can be loaded beside the running program; a missing one is left out.</summary>
    public static IEnumerable<Assembly> Load()
    {
        foreach (var name in Names)
        {
            Assembly? assembly = null;
            try { assembly = Assembly.Load(new AssemblyName(name)); }
            catch (IOException) { }
            catch (BadImageFormatException) { }
            if (assembly != null) yield return assembly;
        }
    }
}
