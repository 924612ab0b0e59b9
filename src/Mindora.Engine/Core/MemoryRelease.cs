using System.Runtime.InteropServices;

namespace Mindora.Engine;

/// <summary>
/// Gives memory back once something big is gone (a level was cleared): at the end of the frame in
/// which it is asked for, after the destroyed objects are gone, the window drops the textures that
/// frame did not draw, and the freed native heap is handed back to the system.
/// </summary>
public static class MemoryRelease
{
    private static bool _pending;

    /// <summary>Raised at the end of a frame after <see cref="AfterThisFrame"/> (the window drops unused textures).</summary>
    public static event Action? Releasing;

    /// <summary>How many releases have run (for tests and figures).</summary>
    public static int Count { get; private set; }

    /// <summary>Asks for a release at the end of the current frame.</summary>
    public static void AfterThisFrame() => _pending = true;

    /// <summary>The frame loop's call at the end of each frame.</summary>
    internal static bool RunPending()
    {
        if (!_pending) return false;
        _pending = false;
        Count++;
        Releasing?.Invoke();
        TrimNativeHeap();
        return true;
    }

    private static bool _noTrim;

    /// <summary>Returns the free pages of the C heap to the system (glibc keeps them otherwise).</summary>
    public static void TrimNativeHeap()
    {
        if (_noTrim || !OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true; // another C library: nothing to trim this way
        }
    }

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
