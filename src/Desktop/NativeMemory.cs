using System.Runtime.InteropServices;

namespace Brakmoor.Desktop;

/// <summary>
/// The C heap that raylib and the GL driver allocate from keeps what they free for reuse; the
/// font's rasterising and the texture uploads free tens of megabytes at start that nothing takes
/// again, so they go back to the system once.
/// </summary>
internal static partial class NativeMemory
{
    public static void ReturnFreed()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without it (not glibc) returns memory its own way.
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
