using System.Runtime.InteropServices;

namespace Platform.Raylib;

/// <summary>
/// The C heap that software GL keeps textures in. glibc keeps freed blocks for reuse; after a picture leaves the GPU
/// the free pages are given back, so a closed window's memory leaves the process.
/// </summary>
internal static partial class NativeHeap
{
    private static bool _unavailable;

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
}
