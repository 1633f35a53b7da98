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

    // The probe's connection, kept for the raw button counts: an X server such as Xvfb can take some
    // 50 ms to answer a new connection, so the start opens one fewer.
    static IntPtr opened;

    /// <summary>Null when the display opens; else why not. The connection it opened waits for <see cref="TakeOpened"/>.</summary>
    public static string? Problem(string name)
    {
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return "no X server answers on it";
            if (opened != IntPtr.Zero) XCloseDisplay(opened);
            opened = display;
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X library (libX11) is missing";
        }
    }

    /// <summary>The connection the probe opened, now the caller's to close; zero when there is none.</summary>
    public static IntPtr TakeOpened()
    {
        var display = opened;
        opened = IntPtr.Zero;
        return display;
    }
}
