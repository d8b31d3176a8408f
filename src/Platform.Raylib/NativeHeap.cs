using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// The C heap that software GL keeps textures in. glibc keeps freed blocks for reuse; after a picture leaves the GPU
/// the free pages are given back, so a closed window's memory leaves the process.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable;

    /// <summary>
    /// Blocks from this size up get pages of their own, returned to the system when freed. glibc would otherwise raise
    /// the bar to the size of each large block freed, so after the first closed window every picture lands in the heap,
    /// where freed pictures leave holes the heap cannot give back.
    /// </summary>
    public const int OwnPagesFrom = 256 * 1024;

    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD

    /// <summary>Sets the heap up for large, short-lived blocks; call before the GL driver starts its threads.</summary>
    public static void Tune()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, OwnPagesFrom);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true; // not glibc (musl)
        }
    }

    public static void GiveBack()
    {
        if (_unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true; // not glibc (musl): nothing to give back this way
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);
}
