using System.Runtime.InteropServices;

namespace Crestline.Desktop.Hosting;

/// <summary>
/// The window's size as the display server has it. SDL takes a full-screen request as done and
/// reports the desktop's size from then on, though without a window manager (a bare X server, some
/// tiling set-ups) nobody resizes the window. On X11 the server is asked directly; elsewhere, or
/// when it cannot be asked, SDL's own figure stands.
/// </summary>
internal sealed class WindowPixels
{
    private const int SysWmX11 = 2;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void GetVersion(IntPtr version);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowWmInfo(IntPtr window, IntPtr info);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int GetWindowAttributes(IntPtr display, IntPtr window, IntPtr attributes);

    private readonly GetWindowAttributes _attributes;
    private readonly IntPtr _display, _xWindow;
    // XWindowAttributes is well under this on every ABI; it starts with int x, y, width, height.
    private readonly IntPtr _buffer = Marshal.AllocHGlobal(512);

    private WindowPixels(GetWindowAttributes attributes, IntPtr display, IntPtr xWindow)
    {
        _attributes = attributes;
        _display = display;
        _xWindow = xWindow;
    }

    /// <summary>An asker for the X11 window behind SDL window <paramref name="sdlWindow"/>, or null when it is not an X11 window or the libraries are missing.</summary>
    public static WindowPixels TryCreate(IntPtr sdlWindow)
    {
        if (sdlWindow == IntPtr.Zero || !OperatingSystem.IsLinux()) return null;
        if (!TryLoad(out var sdl, "libSDL2-2.0.so.0", "libSDL2.so") || !TryLoad(out var x11, "libX11.so.6", "libX11.so")) return null;
        if (!NativeLibrary.TryGetExport(sdl, "SDL_GetVersion", out var version)
            || !NativeLibrary.TryGetExport(sdl, "SDL_GetWindowWMInfo", out var wmInfo)
            || !NativeLibrary.TryGetExport(x11, "XGetWindowAttributes", out var attributes)) return null;

        // SDL_SysWMinfo: the version (3 bytes, filled by the caller), the subsystem (int at 4), then the
        // union at 8: for X11 the Display* and then the Window.
        var info = Marshal.AllocHGlobal(256);
        try
        {
            for (int i = 0; i < 256; i++) Marshal.WriteByte(info, i, 0);
            Marshal.GetDelegateForFunctionPointer<GetVersion>(version)(info);
            if (Marshal.GetDelegateForFunctionPointer<GetWindowWmInfo>(wmInfo)(sdlWindow, info) == 0) return null;
            if (Marshal.ReadInt32(info, 4) != SysWmX11) return null;
            var display = Marshal.ReadIntPtr(info, 8);
            var xWindow = Marshal.ReadIntPtr(info, 8 + IntPtr.Size);
            if (display == IntPtr.Zero || xWindow == IntPtr.Zero) return null;
            return new WindowPixels(Marshal.GetDelegateForFunctionPointer<GetWindowAttributes>(attributes), display, xWindow);
        }
        finally { Marshal.FreeHGlobal(info); }
    }

    /// <summary>The window's width and height in pixels now; false when the server did not answer.</summary>
    public bool TryGetSize(out int width, out int height)
    {
        width = height = 0;
        if (_attributes(_display, _xWindow, _buffer) == 0) return false;
        width = Marshal.ReadInt32(_buffer, 8);
        height = Marshal.ReadInt32(_buffer, 12);
        return width > 0 && height > 0;
    }

    private static bool TryLoad(out IntPtr handle, params string[] names)
    {
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, typeof(WindowPixels).Assembly, DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories, out handle)) return true;
        handle = IntPtr.Zero;
        return false;
    }
}
