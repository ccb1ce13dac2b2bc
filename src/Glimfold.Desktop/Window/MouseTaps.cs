using System.Runtime.InteropServices;
using Glimfold.Engine.Diagnostics;

namespace Glimfold.Desktop.Window;

/// <summary>
/// Counts left-button presses as the window's event queue receives them. The mouse is polled once a frame, so a click
/// let go before the next poll would be lost: a touchpad's tap-to-click sends the press and the release together,
/// and a quick click in a slow frame does the same. MonoGame reports no mouse events, so this watches the events of
/// the SDL library it runs on (the very copy it loaded; never a second one). Where that library cannot be found the
/// watch stays off and polling alone decides, as before. Main thread (SDL calls the watch while pumping events).
/// </summary>
public sealed class MouseTaps : IDisposable
{
    private const uint MouseButtonDown = 0x401; // SDL_MOUSEBUTTONDOWN
    private const byte LeftButton = 1;          // SDL_BUTTON_LEFT
    private const int ButtonOffset = 16;        // SDL_MouseButtonEvent: type, timestamp, windowID, which, then button

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(IntPtr filter, IntPtr userData);

    private readonly EventFilter? _filter; // held here: SDL keeps only its address
    private readonly IntPtr _filterPointer;
    private readonly WatchCall? _remove;
    private int _presses;

    private MouseTaps(IntPtr library)
    {
        _filter = OnEvent;
        _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
        var add = Marshal.GetDelegateForFunctionPointer<WatchCall>(NativeLibrary.GetExport(library, "SDL_AddEventWatch"));
        _remove = Marshal.GetDelegateForFunctionPointer<WatchCall>(NativeLibrary.GetExport(library, "SDL_DelEventWatch"));
        add(_filterPointer, IntPtr.Zero);
    }

    private MouseTaps() { }

    /// <summary>The watch on the SDL library MonoGame loaded, or one that sees nothing (with a log line) when that
    /// library or its functions cannot be found.</summary>
    public static MouseTaps Start()
    {
        foreach (var path in LibraryCandidates())
        {
            if (!NativeLibrary.TryLoad(path, out var library)) continue;
            try { return new MouseTaps(library); }
            catch (EntryPointNotFoundException e)
            {
                Log.Warning($"Window: quick clicks are read by polling only ({path}: {e.Message})");
                return new MouseTaps();
            }
        }
        Log.Warning("Window: quick clicks are read by polling only (the SDL library was not found)");
        return new MouseTaps();
    }

    /// <summary>Whether the left button went down since the last call.</summary>
    public bool TakePress() => Interlocked.Exchange(ref _presses, 0) > 0;

    private int OnEvent(IntPtr userData, IntPtr sdlEvent)
    {
        if ((uint)Marshal.ReadInt32(sdlEvent) == MouseButtonDown && Marshal.ReadByte(sdlEvent, ButtonOffset) == LeftButton)
            Interlocked.Increment(ref _presses);
        return 1; // a watch cannot drop events; the value is not read
    }

    /// <summary>
    /// Where the loaded SDL is: on Linux the process's own map of loaded files names it exactly; elsewhere the
    /// places MonoGame looks, in its order (the runtime folder of the build, then beside the program). Loading a path
    /// that is already loaded gives the loaded library back.
    /// </summary>
    private static IEnumerable<string> LibraryCandidates()
    {
        string name;
        string rid;
        if (OperatingSystem.IsWindows()) { name = "SDL2.dll"; rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64"; }
        else if (OperatingSystem.IsMacOS()) { name = "libSDL2-2.0.0.dylib"; rid = "osx"; }
        else
        {
            name = "libSDL2-2.0.so.0";
            rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
            if (LoadedOnLinux(name) is { } loaded) yield return loaded;
        }
        yield return Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name);
        yield return Path.Combine(AppContext.BaseDirectory, name);
    }

    private static string? LoadedOnLinux(string name)
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                var at = line.IndexOf('/', StringComparison.Ordinal);
                if (at >= 0 && line.EndsWith(name, StringComparison.Ordinal)) return line[at..];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    public void Dispose()
    {
        if (_remove is not null && _filterPointer != IntPtr.Zero) _remove(_filterPointer, IntPtr.Zero);
        GC.KeepAlive(_filter);
    }
}
