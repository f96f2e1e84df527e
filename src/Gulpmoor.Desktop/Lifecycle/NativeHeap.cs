using System.Runtime.InteropServices;

namespace Gulpmoor.Desktop;

/// <summary>Keeps the C allocator of the graphics driver and raylib from holding on to memory they have freed.</summary>
/// <remarks>The software GL driver renders on a thread per core and frees as much as it allocates, but glibc gives
/// every such thread a heap of its own and raises its mmap threshold after each large free, so freed memory stays
/// resident in scattered pieces and the process grows over hours of play. Few heaps, a fixed threshold and a trim
/// between scenes keep it flat. Other C libraries have none of these calls; there nothing is done. The managed side
/// is collected between scenes too: a round's objects outlive the young generations, and left to the collector's own
/// pace they held a new 4 MB region every quarter of an hour.</remarks>
internal static partial class NativeHeap
{
    private const int ArenaMax = -8;        // M_ARENA_MAX
    private const int MmapThreshold = -3;   // M_MMAP_THRESHOLD; setting it stops glibc from raising it

    private static int trimming;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Call before the window opens, so the driver's threads share the few heaps allowed.</summary>
    public static void Configure()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(ArenaMax, 2);
            MallOpt(MmapThreshold, 256 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>Starts a background collection of the oldest generation and then hands freed C heap pages back to the
    /// system, on a pool thread; one at a time, the frame does not wait.</summary>
    public static void CollectSoon()
    {
        if (Interlocked.Exchange(ref trimming, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                if (OperatingSystem.IsLinux()) MallocTrim(0);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
            finally { Volatile.Write(ref trimming, 0); }
        }, null);
    }
}
