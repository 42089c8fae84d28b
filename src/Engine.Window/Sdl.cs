using System.Reflection;
using System.Runtime.InteropServices;

namespace TetherArena.Engine.Window;

/// <summary>
/// The few calls into the windowing library's native side that the framework does not offer:
/// the clipboard, the displays' bounds and hiding the window. The library is the one the framework ships and has
/// already loaded; its file name differs per system.
/// </summary>
internal static class Sdl
{
    private const string Library = "SDL2";

    static Sdl() => NativeLibrary.SetDllImportResolver(typeof(Sdl).Assembly, Resolve);

    [StructLayout(LayoutKind.Sequential)]
    public struct Rect
    {
        public int X;
        public int Y;
        public int W;
        public int H;
    }

    /// <summary>The clipboard's text as UTF-8, to be freed with <see cref="Free"/>; an empty text when it holds none.</summary>
    [DllImport(Library, EntryPoint = "SDL_GetClipboardText")]
    public static extern IntPtr GetClipboardText();

    /// <summary>Sets the clipboard to a zero-terminated UTF-8 text; 0 on success.</summary>
    [DllImport(Library, EntryPoint = "SDL_SetClipboardText")]
    public static extern int SetClipboardText(byte[] utf8);

    [DllImport(Library, EntryPoint = "SDL_free")]
    public static extern void Free(IntPtr memory);

    [DllImport(Library, EntryPoint = "SDL_GetNumVideoDisplays")]
    public static extern int GetNumVideoDisplays();

    /// <summary>A display's bounds less the system's bars and docks; 0 on success.</summary>
    [DllImport(Library, EntryPoint = "SDL_GetDisplayUsableBounds")]
    public static extern int GetDisplayUsableBounds(int displayIndex, out Rect rect);

    /// <summary>Takes the window off the screen (it still exists, and can be shown again).</summary>
    [DllImport(Library, EntryPoint = "SDL_HideWindow")]
    public static extern void HideWindow(IntPtr window);

    /// <summary>Makes sure the resolver is in place before the first call.</summary>
    public static void Touch()
    {
    }

    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        if (name != Library)
        {
            return IntPtr.Zero;
        }
        var file = OperatingSystem.IsWindows() ? "SDL2.dll"
            : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
            : "libSDL2-2.0.so.0";
        // The program's native search paths include the framework's own copy of the library.
        return NativeLibrary.TryLoad(file, assembly, path, out var handle) ? handle : IntPtr.Zero;
    }
}
