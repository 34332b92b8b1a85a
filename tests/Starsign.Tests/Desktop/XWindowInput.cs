/*
 * Opens its own connection to the X server, finds a window by title and process id, and sends it
 * hand-built key and close events. WaitFor is the way to get an instance: it passes its open
 * connection on to the new object, and Dispose closes it. Tap, Press and Release end in Send,
 * while Close builds a different kind of event. Events are laid out as arrays of 64-bit words,
 * which matches Xlib's structures only where a C long has eight bytes.
 */
using System.Runtime.InteropServices;

namespace Starsign.Tests.Desktop;

/// <summary>
/// Presses keys in the game's window and closes it, as a player would, through the X server of
/// the test display (plain X events, so nothing beyond the X library itself is needed).
/// </summary>
internal sealed class XWindowInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int KeyPress = 2, KeyRelease = 3, ClientMessage = 33;
    private const long KeyPressMask = 1, KeyReleaseMask = 2;

    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, IntPtr w, out IntPtr name);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
    [DllImport(X11)] private static extern IntPtr XStringToKeysym(string name);
    [DllImport(X11)] private static extern byte XKeysymToKeycode(IntPtr display, IntPtr keysym);
    [DllImport(X11)] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, IntPtr w, bool propagate, long mask, long[] ev);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, IntPtr w, IntPtr property, long offset, long length, bool delete,
        IntPtr type, out IntPtr actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    private readonly IntPtr display;
    private readonly IntPtr window;

    private XWindowInput(IntPtr display, IntPtr window)
    {
        this.display = display;
        this.window = window;
    }

    /// <summary>Waits for the window with this title of that process; null if none came in time.</summary>
    public static XWindowInput? WaitFor(string title, int pid, TimeSpan timeout)
    {
        // A null name makes Xlib use the DISPLAY variable.
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return null;
        var pidAtom = XInternAtom(display, "_NET_WM_PID", false);
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            // Depth 3 covers the root and three levels below it, since a window manager may wrap
            // the game's window in frames of its own.
            var w = Find(display, XDefaultRootWindow(display), title, pidAtom, pid, 3);
            // The connection now belongs to the returned object. It is closed here only when the
            // wait runs out.
            if (w != IntPtr.Zero) return new XWindowInput(display, w);
            Thread.Sleep(100);
        }
        XCloseDisplay(display);
        return null;
    }

    /// <summary>
    /// Depth-first search that returns the first window matching both title and process id, or zero
    /// when there is none.
    /// </summary>
    private static IntPtr Find(IntPtr display, IntPtr w, string title, IntPtr pidAtom, int pid, int depth)
    {
        if (XFetchName(display, w, out var name) != 0 && name != IntPtr.Zero)
        {
            var text = Marshal.PtrToStringAnsi(name);
            XFree(name);
            // Other tests may have a game window open at the same time.
            if (text == title && PidOf(display, w, pidAtom) == pid) return w;
        }
        // The depth test comes first, so no child list is requested, or left to free, at the
        // lowest level.
        if (depth == 0 || XQueryTree(display, w, out _, out _, out var children, out var count) == 0) return IntPtr.Zero;
        try
        {
            for (int i = 0; i < count; i++)
            {
                // The children are an array of pointer-sized ids: with 8-byte pointers the third
                // child, i = 2, is read at byte 16.
                var found = Find(display, Marshal.ReadIntPtr(children, i * IntPtr.Size), title, pidAtom, pid, depth - 1);
                if (found != IntPtr.Zero) return found;
            }
            return IntPtr.Zero;
        }
        finally
        {
            if (children != IntPtr.Zero) XFree(children);
        }
    }

    /// <summary>
    /// Returns -1 when the property is missing or has another shape, which matches no real process
    /// id.
    /// </summary>
    private static long PidOf(IntPtr display, IntPtr w, IntPtr pidAtom)
    {
        var anyType = IntPtr.Zero;
        if (XGetWindowProperty(display, w, pidAtom, 0, 1, false, anyType, out _, out int format, out var items, out _, out var data) != 0
            || data == IntPtr.Zero)
            return -1;
        try
        {
            // Xlib hands back 32-bit items as C longs, so the single item takes eight bytes here.
            return format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
        }
        finally
        {
            XFree(data);
        }
    }

    /// <summary>The X window's id (for xdotool).</summary>
    public long Id => window.ToInt64();

    /// <summary>Presses and lets go of a key (an X key name such as "F12"), held for a few frames.</summary>
    public void Tap(string keyName, int holdMs = 80)
    {
        Press(keyName);
        if (holdMs > 0) Thread.Sleep(holdMs);
        Release(keyName);
    }

    /// <summary>
    /// The name becomes a key symbol, then the key code that the display's current keyboard mapping
    /// gives it.
    /// </summary>
    public void Press(string keyName) => Send(KeyPress, XKeysymToKeycode(display, XStringToKeysym(keyName)), KeyPressMask);

    public void Release(string keyName) => Send(KeyRelease, XKeysymToKeycode(display, XStringToKeysym(keyName)), KeyReleaseMask);

    private void Send(int type, byte keycode, long mask)
    {
        // An X event is padded to 24 longs. Words left unset stay zero.
        var ev = new long[24];
        ev[0] = type;
        ev[2] = 1; // sent by a client
        ev[3] = display.ToInt64();
        ev[4] = window.ToInt64();
        ev[5] = XDefaultRootWindow(display).ToInt64();
        // Two 32-bit fields share one word: x is 10 in the low half and y is 10 in the high half.
        ev[8] = 10 | (10L << 32);
        // The key code fills the high half and the modifier state the low half. The state stays 0
        // even while an earlier Press holds Control, so the receiver must learn of the modifier
        // from its own key event.
        ev[10] = (long)keycode << 32;
        ev[11] = 1; // same screen
        XSendEvent(display, window, false, mask, ev);
        // Xlib buffers requests. Without the flush the event could wait in this process while the
        // test sleeps.
        XFlush(display);
    }

    /// <summary>Asks the window to close, as its close box does.</summary>
    public void Close()
    {
        var ev = new long[24];
        ev[0] = ClientMessage;
        ev[2] = 1;
        ev[3] = display.ToInt64();
        ev[4] = window.ToInt64();
        ev[5] = XInternAtom(display, "WM_PROTOCOLS", false).ToInt64();
        ev[6] = 32;
        ev[7] = XInternAtom(display, "WM_DELETE_WINDOW", false).ToInt64();
        // With an empty mask the event goes to the client that created the window.
        XSendEvent(display, window, false, 0, ev);
        XFlush(display);
    }

    public void Dispose() => XCloseDisplay(display);
}
