using System.Runtime.InteropServices;

namespace Brambleport.Desktop;

/// <summary>The C library's allocator, set for a program whose native libraries make a few big buffers.</summary>
static partial class NativeHeap
{
    const int M_MMAP_THRESHOLD = -3;
    const int MmapThreshold = 128 * 1024;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// Gives the free room of every thread's heap back once the start-up is over: the glyphs were
    /// rasterised and the GL set up on threads whose heaps keep what they freed.
    /// </summary>
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>
    /// Keeps buffers of 128 KB and more in mappings of their own, given back when freed. glibc
    /// otherwise raises that bound to the size of each such buffer freed, so the next textures and
    /// font images of that size land in its heap, whose freed room stays resident.
    /// </summary>
    public static void Tune()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { MallOpt(M_MMAP_THRESHOLD, MmapThreshold); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
