using System.Runtime.InteropServices;

namespace Brambleport.Desktop;

/// <summary>The C library's allocator, set for a start-up whose native libraries make a few big buffers.</summary>
static partial class NativeHeap
{
    const int M_TRIM_THRESHOLD = -1, M_MMAP_THRESHOLD = -3;
    const int StartThreshold = 128 * 1024, FrameThreshold = 8 << 20;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// For the start-up: buffers of 128 KB and more get mappings of their own, given back when freed.
    /// glibc otherwise raises that bound to the size of each such buffer freed, so the next textures
    /// and font images of that size land in its heap, whose freed room stays resident.
    /// </summary>
    public static void BeforeStart() => Set(M_MMAP_THRESHOLD, StartThreshold);

    /// <summary>
    /// Once the first frame is drawn: the free room of every thread's heap (the glyphs were rasterised
    /// and the GL set up on threads whose heaps keep what they freed) goes back, and the buffers the
    /// renderer makes and frees each frame are kept in the heap again, so a frame does not map fresh
    /// pages for them.
    /// </summary>
    public static void AfterStart()
    {
        if (!Set(M_MMAP_THRESHOLD, FrameThreshold)) return;
        Set(M_TRIM_THRESHOLD, 2 * FrameThreshold);
        try { MallocTrim(0); }
        catch (EntryPointNotFoundException) { }
    }

    static bool Set(int param, int value)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(param, value) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
