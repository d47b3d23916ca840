using System.Runtime.InteropServices;
using Troopway.Platform.Input;

namespace Troopway.Platform.Host;

/// <summary>
/// Every press and release of the left mouse button, read as XInput2 raw events on a connection of its own. Raylib
/// keeps only the button's state at the end of each frame, so a press and a release that both arrive between two
/// frames (a touchpad tap, a quick click) leave no trace there; these events keep each one.
/// </summary>
internal sealed unsafe class XRawButtons : IDisposable
{
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1, LeftButton = 1;
    // An XEvent is 24 longs.
    const int EventBytes = 192;

    [StructLayout(LayoutKind.Sequential)]
    struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    readonly delegate* unmanaged<nint, int> closeDisplay, pending;
    readonly delegate* unmanaged<nint, byte*, int> nextEvent;
    readonly delegate* unmanaged<nint, EventCookie*, int> getEventData;
    readonly delegate* unmanaged<nint, EventCookie*, void> freeEventData;
    readonly nint display;
    readonly int opcode;
    bool closed;

    XRawButtons(nint x11, nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        closeDisplay = (delegate* unmanaged<nint, int>)Export(x11, "XCloseDisplay");
        pending = (delegate* unmanaged<nint, int>)Export(x11, "XPending");
        nextEvent = (delegate* unmanaged<nint, byte*, int>)Export(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<nint, EventCookie*, int>)Export(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<nint, EventCookie*, void>)Export(x11, "XFreeEventData");
    }

    /// <summary>A reader on <paramref name="displayName"/> (DISPLAY when null), or none where there is no X server with XInput 2.1 (the window then sees states only).</summary>
    public static XRawButtons? TryOpen(string? displayName = null)
    {
        if (!OperatingSystem.IsLinux()) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11) || !NativeLibrary.TryLoad("libXi.so.6", out nint xi)) return null;
        var open = (delegate* unmanaged<byte*, nint>)Export(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)Export(x11, "XCloseDisplay");
        var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)Export(x11, "XQueryExtension");
        var root = (delegate* unmanaged<nint, nuint>)Export(x11, "XDefaultRootWindow");
        var flush = (delegate* unmanaged<nint, int>)Export(x11, "XFlush");
        var version = (delegate* unmanaged<nint, int*, int*, int>)Export(xi, "XIQueryVersion");
        var select = (delegate* unmanaged<nint, nuint, EventMask*, int, int>)Export(xi, "XISelectEvents");
        if (open == null || close == null || query == null || root == null || flush == null || version == null || select == null) return null;
        foreach (var name in new[] { "XPending", "XNextEvent", "XGetEventData", "XFreeEventData" })
            if (Export(x11, name) == 0) return null;

        nint d;
        if (displayName == null) d = open(null);
        else
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(displayName + "\0");
            fixed (byte* n = bytes) d = open(n);
        }
        if (d == 0) return null;
        int opcode = 0, firstEvent = 0, firstError = 0;
        bool usable;
        fixed (byte* name = "XInputExtension"u8) usable = query(d, name, &opcode, &firstEvent, &firstError) != 0;
        // 2.1 or later: raw events then arrive even while the game's window holds the press.
        int major = 2, minor = 2;
        usable = usable && version(d, &major, &minor) == 0 && (major > 2 || minor >= 1);
        if (!usable) { close(d); return null; }
        byte* bits = stackalloc byte[4];
        for (int i = 0; i < 4; i++) bits[i] = 0;
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
        var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        select(d, root(d), &mask, 1);
        flush(d);
        return new XRawButtons(x11, d, opcode);
    }

    /// <summary>Hands every left-button press and release since the last call to <paramref name="into"/>; those made while the cursor was elsewhere are dropped.</summary>
    public void Drain(ButtonTransitions into, bool cursorOnWindow)
    {
        byte* e = stackalloc byte[EventBytes];
        while (pending(display) > 0)
        {
            nextEvent(display, e);
            var cookie = (EventCookie*)e;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (getEventData(display, cookie) == 0) continue;
            if ((cookie->EvType == RawButtonPress || cookie->EvType == RawButtonRelease) && ((RawEvent*)cookie->Data)->Detail == LeftButton && cursorOnWindow)
                into.Add(cookie->EvType == RawButtonPress);
            freeEventData(display, cookie);
        }
    }

    public void Dispose()
    {
        if (closed) return;
        closed = true;
        closeDisplay(display);
    }

    static nint Export(nint lib, string name) => NativeLibrary.TryGetExport(lib, name, out nint f) ? f : 0;
}
