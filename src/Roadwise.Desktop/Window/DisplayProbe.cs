using System.Runtime.InteropServices;

namespace Roadwise.Desktop.Window;

/// <summary>
/// Asks the X server named by DISPLAY whether it can be reached, before the window library tries:
/// that library does not check, and an unreachable server ends the process in a crash instead of
/// a message. Opening and closing one connection is all it does.
/// </summary>
internal static class DisplayProbe
{
    private static readonly string[] s_libraries = ["libX11.so.6", "libX11.so"];

    /// <summary>
    /// False with a reason when libX11 is there and says the display cannot be opened; true when
    /// it opens, or when libX11 itself is missing (the window library then reports its own failure).
    /// </summary>
    public static bool CanOpenX11(string display, out string reason)
    {
        reason = "";
        IntPtr library = IntPtr.Zero;
        foreach (var name in s_libraries)
            if (NativeLibrary.TryLoad(name, out library)) break;
        if (library == IntPtr.Zero) return true;
        // The library stays loaded: the window library loads it next anyway.
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) ||
            !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)) return true;
        IntPtr connection;
        unsafe
        {
            connection = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (connection != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)close)(connection);
        }
        if (connection != IntPtr.Zero) return true;
        reason = $"the X display \"{display}\" named by DISPLAY cannot be reached (is an X server running there?); the headless mode runs without one.";
        return false;
    }
}
