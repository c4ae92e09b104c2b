using System.Runtime.InteropServices;

namespace FreeCell.Desktop;

/// <summary>
/// The C heap the decoders and the GL driver allocate from. glibc raises its threshold for giving large
/// blocks their own mapping each time such a block is freed, so after the card sheet's decoded pixels
/// (tens of megabytes) are freed, every later block up to that size comes from the main heap and keeps
/// it from shrinking. The threshold is fixed at glibc's default instead, and freed memory is handed back.
/// Elsewhere (another C library, another system) nothing is done.
/// </summary>
internal static class NativeHeap
{
    private const int MmapThreshold = -3; // M_MMAP_THRESHOLD
    private const int DefaultThreshold = 128 * 1024;
    private static bool _glibc = OperatingSystem.IsLinux();

    /// <summary>Large blocks always get a mapping of their own, returned to the system when freed.</summary>
    public static void FixThreshold()
    {
        if (!_glibc) return;
        try { mallopt(MmapThreshold, DefaultThreshold); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _glibc = false; }
    }

    /// <summary>Returns the free memory at the heap's top to the system (after large pictures were freed).</summary>
    public static void Trim()
    {
        if (!_glibc) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _glibc = false; }
    }

    [DllImport("libc", EntryPoint = "mallopt")] private static extern int mallopt(int param, int value);
    [DllImport("libc", EntryPoint = "malloc_trim")] private static extern int malloc_trim(nuint pad);
}
