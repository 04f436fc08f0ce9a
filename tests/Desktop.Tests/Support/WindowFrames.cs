using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Desktop.Tests.Support;

/// <summary>Counts the frames a window presents, as the X server sees its contents change (the DAMAGE extension).</summary>
/// <remarks>
/// Input the tests fake is only seen by the game when it polls, once a frame, and a frame on a loaded machine (or one
/// of the first, while shaders compile) can take more than a second. So instead of sleeping, the input helpers wait
/// for frames: a frame presented after the one in flight when an event was sent was begun after the game's poll read
/// it. Each notification is re-armed by clearing the damage, so several changes of one frame count once at most.
/// </remarks>
internal sealed partial class WindowFrames : IDisposable
{
    private const int ReportNonEmpty = 3;
    private const int DamageNotify = 0;

    private readonly IntPtr _display;
    private readonly ulong _damage;
    private readonly int _notifyType;
    private readonly byte[] _event = new byte[192];
    private long _presented;

    static WindowFrames()
    {
        unsafe
        {
            XSetErrorHandler(&IgnoreError);
        }
    }

    public WindowFrames(string displayName, ulong window)
    {
        _display = XOpenDisplay(displayName);
        if (_display == IntPtr.Zero)
            throw new InvalidOperationException($"Cannot connect to the X display {displayName}.");
        if (!XDamageQueryExtension(_display, out var eventBase, out _))
        {
            XCloseDisplay(_display);
            throw new InvalidOperationException($"The X display {displayName} has no DAMAGE extension to count frames with.");
        }
        _notifyType = eventBase + DamageNotify;
        _damage = XDamageCreate(_display, window, ReportNonEmpty);
        XFlush(_display);
    }

    /// <summary>Frames presented since this watcher was made.</summary>
    public long Presented
    {
        get
        {
            Drain();
            return _presented;
        }
    }

    /// <summary>Waits until the window has presented <paramref name="frames"/> more frames.</summary>
    public void WaitForFrames(int frames, TimeSpan timeout)
    {
        var target = Presented + frames;
        var clock = Stopwatch.StartNew();
        while (Presented < target)
        {
            if (clock.Elapsed > timeout)
                throw new TimeoutException($"The window presented {frames - (target - _presented)} of {frames} frames within {timeout.TotalSeconds} s.");
            Thread.Sleep(5);
        }
    }

    /// <remarks>Closing the connection frees the damage object, also when the window (and so the object) is gone already.</remarks>
    public void Dispose() => XCloseDisplay(_display);

    // Xlib's default handler ends the process; a window closing while it is watched (or clicked) is no such fault.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    private void Drain()
    {
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, _event);
            if (BitConverter.ToInt32(_event, 0) != _notifyType)
                continue;
            _presented++;
            XDamageSubtract(_display, _damage, 0, 0);
            XFlush(_display);
        }
    }

    private const string LibX11 = "libX11.so.6";
    private const string LibXdamage = "libXdamage.so.1";

    [LibraryImport(LibX11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(LibX11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XPending(IntPtr display);

    [LibraryImport(LibX11)]
    private static partial int XNextEvent(IntPtr display, [Out] byte[] xEvent);

    [LibraryImport(LibXdamage)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XDamageQueryExtension(IntPtr display, out int eventBase, out int errorBase);

    [LibraryImport(LibXdamage)]
    private static partial ulong XDamageCreate(IntPtr display, ulong drawable, int level);

    [LibraryImport(LibXdamage)]
    private static partial void XDamageSubtract(IntPtr display, ulong damage, ulong repair, ulong parts);

    [LibraryImport(LibX11)]
    private static unsafe partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);
}
