using System.Runtime.InteropServices;

namespace Brambleport.Desktop;

/// <summary>
/// Counts the left-button presses and releases the X server reports, on a connection of its own (XInput2
/// raw events of the root window). Raylib only compares the button's state between two frames, so a
/// press and its release that fall in one frame vanish there; these counts still see them. Without X or
/// XInput2 it counts nothing and the program runs on Raylib's view alone.
/// </summary>
public sealed class RawButtons : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, XI_RawKeyPress = 13, XI_RawButtonPress = 15, XI_RawButtonRelease = 16, XIAllMasterDevices = 1;
    const ulong XK_Escape = 0xff1b;
    // XGenericEventCookie on 64-bit: type 0, extension 32, evtype 36, data 48; XIRawEvent: detail 56
    const int ExtensionAt = 32, EvtypeAt = 36, DataAt = 48, DetailAt = 56, EventSize = 192;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public IntPtr mask;
    }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern UIntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern byte XKeysymToKeycode(IntPtr display, UIntPtr keysym);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, UIntPtr window, ref XIEventMask masks, int count);

    IntPtr display;
    readonly int opcode;
    readonly IntPtr buffer;

    public long Presses { get; private set; }
    public long Releases { get; private set; }
    /// <summary>Presses of the Escape key (the back key).</summary>
    public long EscapePresses { get; private set; }
    int escapeCode = -1;
    public bool Active => display != IntPtr.Zero;

    public RawButtons()
    {
        buffer = Marshal.AllocHGlobal(EventSize);
        try
        {
            if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
            display = XDisplay.TakeOpened();
            if (display == IntPtr.Zero) display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return;
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                Close();
                return;
            }
            var bits = Marshal.AllocHGlobal(4);
            try
            {
                Marshal.WriteInt32(bits, (1 << XI_RawKeyPress) | (1 << XI_RawButtonPress) | (1 << XI_RawButtonRelease));
                escapeCode = XKeysymToKeycode(display, (UIntPtr)XK_Escape);
                var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
                XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
                XFlush(display);
            }
            finally { Marshal.FreeHGlobal(bits); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            display = IntPtr.Zero;
        }
    }

    /// <summary>Reads the events that came since the last call into the counts.</summary>
    public void Drain()
    {
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, buffer);
            if (Marshal.ReadInt32(buffer) != GenericEvent || Marshal.ReadInt32(buffer, ExtensionAt) != opcode) continue;
            if (XGetEventData(display, buffer) == 0) continue;
            int type = Marshal.ReadInt32(buffer, EvtypeAt);
            var data = Marshal.ReadIntPtr(buffer, DataAt);
            int detail = data != IntPtr.Zero ? Marshal.ReadInt32(data, DetailAt) : -1;
            if (type == XI_RawKeyPress)
            {
                // key repeats come as presses too; only the first counts while the key is held
                if (detail == escapeCode && escapeCode > 0) EscapePresses++;
            }
            else if (detail == 1)
            {
                if (type == XI_RawButtonPress) Presses++;
                else if (type == XI_RawButtonRelease) Releases++;
            }
            XFreeEventData(display, buffer);
        }
    }

    void Close()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    public void Dispose()
    {
        Close();
        Marshal.FreeHGlobal(buffer);
    }
}
