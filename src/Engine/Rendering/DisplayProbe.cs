using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Tells whether a window can be opened. Raylib's window set-up crashes the whole process (not an
/// exception) when there is no X display, so this is asked before any Raylib call.
/// </summary>
public static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>
    /// True when an X display can be opened (Linux), or on other systems. False when DISPLAY is unset,
    /// names a display nobody serves, or libX11 is missing.
    /// </summary>
    public static bool CanOpenDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        // The name is passed explicitly: .NET's view of the environment is what the caller (and a child
        // process started with it) sees, and it can differ from the C library's copy.
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return false;
        try
        {
            var d = XOpenDisplay(name);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }
}
