using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Support;

/// <summary>A connection to the X server that finds the game's window, moves and clicks the mouse and presses keys
/// (through the XTEST extension, as a real device would), and asks the window to close as a window manager would.</summary>
public sealed partial class X11Client : IDisposable
{
    private const int ClientMessage = 33;
    private const int IsViewable = 2;
    private const int RevertToParent = 2;

    // A frame may still be in flight when an event is sent; the one after it was begun after the game's poll.
    private const int SeenFrames = 3;
    private const int SettleFrames = 2;
    private static readonly TimeSpan FrameTimeout = TimeSpan.FromSeconds(30);

    private readonly IntPtr _display;
    private readonly string _displayName;
    private readonly Dictionary<ulong, WindowFrames> _frames = new();

    public X11Client(string displayName)
    {
        _displayName = displayName;
        _display = XOpenDisplay(displayName);
        if (_display == IntPtr.Zero)
            throw new InvalidOperationException($"Cannot connect to the X display {displayName}.");
    }

    public static bool CanConnect(string displayName)
    {
        var display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero)
            return false;
        XCloseDisplay(display);
        return true;
    }

    /// <summary>Waits for a mapped top-level window titled <paramref name="title"/>.</summary>
    public ulong WaitForWindow(string title, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var window = FindWindow(title);
            if (window != 0)
                return window;
            Thread.Sleep(50);
        }
        throw new TimeoutException($"No window titled '{title}' appeared within {timeout.TotalSeconds} s.");
    }

    /// <summary>Clicks the left button at a point given in the window's own pixels (origin top left).</summary>
    /// <remarks>The pointer rests there for a frame or two, the button is held until the game has polled it down and
    /// comes up again; the call returns once the game has also seen the release.</remarks>
    public void Click(ulong window, int x, int y)
    {
        Press(window, x, y);
        Release(window);
    }

    /// <summary>Moves the pointer to a point in the window's own pixels (origin top left) and presses the left button
    /// there, returning once the game has seen the button down.</summary>
    public void Press(ulong window, int x, int y)
    {
        MoveTo(window, x, y);
        WaitForFrames(window, SettleFrames);
        XTestFakeButtonEvent(_display, 1, true, 0);
        XFlush(_display);
        WaitForFrames(window, SeenFrames);
    }

    /// <summary>Moves the pointer in steps to a point in the window's own pixels, as a hand dragging would, returning
    /// once the game has seen it arrive.</summary>
    public void SlideTo(ulong window, int x, int y, int steps = 8)
    {
        var (originX, originY) = Origin(window);
        XQueryPointer(_display, XDefaultRootWindow(_display), out _, out _, out var fromX, out var fromY, out _, out _, out _);
        for (var i = 1; i <= steps; i++)
        {
            XTestFakeMotionEvent(_display, -1, fromX + (originX + x - fromX) * i / steps, fromY + (originY + y - fromY) * i / steps, 0);
            XFlush(_display);
            WaitForFrames(window, 1);
        }
        WaitForFrames(window, SeenFrames);
    }

    public void MoveTo(ulong window, int x, int y)
    {
        var (originX, originY) = Origin(window);
        XTestFakeMotionEvent(_display, -1, originX + x, originY + y, 0);
        XFlush(_display);
    }

    /// <summary>Releases the left button wherever the pointer is, returning once the game has seen it come up.</summary>
    public void Release(ulong window)
    {
        XTestFakeButtonEvent(_display, 1, false, 0);
        XFlush(_display);
        WaitForFrames(window, SeenFrames);
    }

    /// <summary>Presses and releases a key, named as X names key symbols ("F1", "grave", "a", "Return"), into the window.</summary>
    /// <remarks>The key is held until the game has polled it down; the call returns once it has seen it come up.</remarks>
    public void TapKey(ulong window, string keySymbol)
    {
        var keycode = XKeysymToKeycode(_display, XStringToKeysym(keySymbol));
        if (keycode == 0)
            throw new ArgumentException($"The X server has no key for '{keySymbol}'.", nameof(keySymbol));
        XSetInputFocus(_display, window, RevertToParent, 0);
        XFlush(_display);
        WaitForFrames(window, SettleFrames);
        XTestFakeKeyEvent(_display, keycode, true, 0);
        XFlush(_display);
        WaitForFrames(window, SeenFrames);
        XTestFakeKeyEvent(_display, keycode, false, 0);
        XFlush(_display);
        WaitForFrames(window, SeenFrames);
    }

    /// <summary>Waits until the window has presented <paramref name="frames"/> more frames (see <see cref="WindowFrames"/>).</summary>
    public void WaitForFrames(ulong window, int frames)
    {
        if (!_frames.TryGetValue(window, out var counter))
            _frames[window] = counter = new WindowFrames(_displayName, window);
        counter.WaitForFrames(frames, FrameTimeout);
    }

    /// <summary>Moves the pointer to the bottom right corner of the screen, off any game window (each run starts there).</summary>
    public void ParkPointer()
    {
        XTestFakeMotionEvent(_display, -1, 1279, 1023, 0);
        XFlush(_display);
    }

    /// <summary>Resizes the window as a user dragging its border would (there is no window manager to ask).</summary>
    public void Resize(ulong window, int width, int height)
    {
        XResizeWindow(_display, window, (uint)width, (uint)height);
        XFlush(_display);
    }

    /// <summary>Gives the keyboard focus to <paramref name="window"/>, or to the root window (away from every window) for 0.</summary>
    public void Focus(ulong window)
    {
        XSetInputFocus(_display, window == 0 ? XDefaultRootWindow(_display) : window, RevertToParent, 0);
        XFlush(_display);
    }

    /// <summary>Sends WM_DELETE_WINDOW, the message a window manager sends when the close button is pressed.</summary>
    public void RequestClose(ulong window)
    {
        var protocols = XInternAtom(_display, "WM_PROTOCOLS", false);
        var delete = XInternAtom(_display, "WM_DELETE_WINDOW", false);
        var message = new XClientMessageEvent
        {
            Type = ClientMessage,
            Window = window,
            MessageType = protocols,
            Format = 32,
            Data0 = (long)delete,
        };
        if (XSendEvent(_display, window, false, 0, ref message) == 0)
            throw new InvalidOperationException("XSendEvent refused the close message.");
        XFlush(_display);
    }

    public void Dispose()
    {
        foreach (var counter in _frames.Values)
            counter.Dispose();
        _frames.Clear();
        XCloseDisplay(_display);
    }

    private ulong FindWindow(string title)
    {
        var root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out var count) == 0)
            return 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var window = (ulong)Marshal.ReadInt64(children, i * 8);
                if (Title(window) == title && MapState(window) == IsViewable)
                    return window;
            }
            return 0;
        }
        finally
        {
            if (children != IntPtr.Zero)
                XFree(children);
        }
    }

    private string? Title(ulong window)
    {
        if (XFetchName(_display, window, out var name) == 0 || name == IntPtr.Zero)
            return null;
        try
        {
            return Marshal.PtrToStringUTF8(name);
        }
        finally
        {
            XFree(name);
        }
    }

    private int MapState(ulong window)
    {
        var attributes = Marshal.AllocHGlobal(256);
        try
        {
            if (XGetWindowAttributes(_display, window, attributes) == 0)
                return 0;
            // XWindowAttributes on 64-bit: map_state follows colormap (at 80) and map_installed (at 88).
            return Marshal.ReadInt32(attributes, 92);
        }
        finally
        {
            Marshal.FreeHGlobal(attributes);
        }
    }

    private (int X, int Y) Origin(ulong window)
    {
        XTranslateCoordinates(_display, window, XDefaultRootWindow(_display), 0, 0, out var x, out var y, out _);
        return (x, y);
    }

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
        [FieldOffset(64)] public long Data1;
    }

    private const string LibX11 = "libX11.so.6";
    private const string LibXtst = "libXtst.so.6";

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [LibraryImport(LibX11)]
    private static partial int XFetchName(IntPtr display, ulong window, out IntPtr name);

    [LibraryImport(LibX11)]
    private static partial int XGetWindowAttributes(IntPtr display, ulong window, IntPtr attributes);

    [LibraryImport(LibX11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(LibX11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTranslateCoordinates(IntPtr display, ulong source, ulong destination, int x, int y, out int destX, out int destY, out ulong child);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, [MarshalAs(UnmanagedType.Bool)] bool onlyIfExists);

    [LibraryImport(LibX11)]
    private static partial int XSendEvent(IntPtr display, ulong window, [MarshalAs(UnmanagedType.Bool)] bool propagate, long mask, ref XClientMessageEvent message);

    [LibraryImport(LibX11)]
    private static partial int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);

    [LibraryImport(LibX11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(LibX11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XQueryPointer(IntPtr display, ulong window, out ulong root, out ulong child, out int rootX, out int rootY,
        out int windowX, out int windowY, out uint mask);

    [LibraryImport(LibX11)]
    private static partial int XResizeWindow(IntPtr display, ulong window, uint width, uint height);

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XStringToKeysym(string name);

    [LibraryImport(LibX11)]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport(LibXtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport(LibXtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);

    [LibraryImport(LibXtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
}
