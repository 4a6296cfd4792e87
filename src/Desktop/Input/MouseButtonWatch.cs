using System.Runtime.InteropServices;

namespace Crestline.Desktop.Input;

/// <summary>
/// The left mouse button's presses and releases as SDL sees them, counted between two frames.
/// MonoGame reports only whether the button is down when a frame polls it, so a click whose press
/// and release both fall between two polls (a fast trackpad tap, a scripted click) would never be
/// seen; an SDL event watch sees every one. Where SDL cannot be reached the watch stays empty and
/// the polled state alone is used.
/// </summary>
public sealed class MouseButtonWatch : IDisposable
{
    private const uint MouseMotion = 0x400, MouseButtonDown = 0x401, MouseButtonUp = 0x402;
    private const uint TouchMouseId = 0xFFFFFFFF; // SDL's mouse events made from touches: the touch screen is read apart
    private const byte LeftButton = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(IntPtr filter, IntPtr userData);

    private static readonly string[] LibraryNames = { "libSDL2-2.0.so.0", "libSDL2.so", "SDL2.dll", "libSDL2-2.0.0.dylib", "libSDL2.dylib" };

    private readonly EventFilter _filter; // held so the collector keeps it while SDL holds the pointer
    private readonly IntPtr _filterPointer;
    private readonly WatchCall _remove;
    private int _downs, _ups, _x, _y, _moved, _mouseX, _mouseY;
    private bool _disposed;

    private MouseButtonWatch(WatchCall add, WatchCall remove)
    {
        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        _remove = remove;
        add(_filterPointer, IntPtr.Zero);
    }

    /// <summary>Starts watching SDL's events; null (with the reason) when SDL's library or its watch entry points are not found.</summary>
    public static MouseButtonWatch TryStart(out string reason)
    {
        foreach (var name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, typeof(MouseButtonWatch).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "SDL_AddEventWatch", out var add) || !NativeLibrary.TryGetExport(lib, "SDL_DelEventWatch", out var del))
            {
                reason = $"{name} has no event watch";
                return null;
            }
            reason = null;
            return new MouseButtonWatch(Marshal.GetDelegateForFunctionPointer<WatchCall>(add), Marshal.GetDelegateForFunctionPointer<WatchCall>(del));
        }
        reason = "SDL's library was not found";
        return null;
    }

    /// <summary>
    /// Presses and releases of the left button since the last call, where (window pixels) the last press was,
    /// and where the mouse last moved to; the counts start again from zero.
    /// </summary>
    public MouseButtonEdges Take()
    {
        int downs = Interlocked.Exchange(ref _downs, 0);
        int ups = Interlocked.Exchange(ref _ups, 0);
        bool moved = Volatile.Read(ref _moved) != 0;
        return new MouseButtonEdges(downs, ups, Volatile.Read(ref _x), Volatile.Read(ref _y), moved, Volatile.Read(ref _mouseX), Volatile.Read(ref _mouseY));
    }

    // SDL calls this for each event as it is queued, on the thread that pumps the events.
    private int OnEvent(IntPtr userData, IntPtr e)
    {
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
        // SDL_MouseMotionEvent: type, timestamp, windowID, which, state (4 bytes each), x, y.
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if (type == MouseMotion)
        {
            // MonoGame's polled position stands still while a button is held under X (the pointer is
            // captured), so a drag would not move; the motion events still say where the mouse is.
            if ((uint)Marshal.ReadInt32(e, 12) == TouchMouseId) return 1;
            Volatile.Write(ref _mouseX, Marshal.ReadInt32(e, 20));
            Volatile.Write(ref _mouseY, Marshal.ReadInt32(e, 24));
            Volatile.Write(ref _moved, 1);
            return 1;
        }
        if (type != MouseButtonDown && type != MouseButtonUp) return 1;
        if ((uint)Marshal.ReadInt32(e, 12) == TouchMouseId || Marshal.ReadByte(e, 16) != LeftButton) return 1;
        if (type == MouseButtonDown)
        {
            Volatile.Write(ref _x, Marshal.ReadInt32(e, 20));
            Volatile.Write(ref _y, Marshal.ReadInt32(e, 24));
            Interlocked.Increment(ref _downs);
        }
        else Interlocked.Increment(ref _ups);
        return 1;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _remove(_filterPointer, IntPtr.Zero);
    }
}

/// <summary>
/// Left-button presses and releases seen between two frames and the window pixel of the last press; and, once
/// the mouse has moved at all (<paramref name="Moved"/>), the window pixel it last moved to.
/// </summary>
public readonly record struct MouseButtonEdges(int Downs, int Ups, int X, int Y, bool Moved = false, int MouseX = 0, int MouseY = 0);
