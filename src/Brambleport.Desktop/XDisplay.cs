using System.Runtime.InteropServices;

namespace Brambleport.Desktop;

/// <summary>
/// Asks the X library whether a display opens, before the window is made: the window library crashes
/// the process when DISPLAY names no server, where this check only answers no.
/// </summary>
static partial class XDisplay
{
    const string Library = "libX11.so.6";

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when the display opens; else why not.</summary>
    public static string? Problem(string name)
    {
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return "no X server answers on it";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X library (libX11) is missing";
        }
    }
}
