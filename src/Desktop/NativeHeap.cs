using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>
/// The C heap's handling of large blocks (software GL keeps texture memory there). By default glibc raises
/// its threshold for mapping blocks of their own each time one is freed, after which a scene's freed
/// textures stay in the process; a fixed threshold and a trim after a scene change hand them back.
/// </summary>
public static class NativeHeap
{
    private const int MmapThreshold = -3;

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    /// <summary>Blocks of a megabyte or more get mappings of their own, returned when freed (glibc only; elsewhere nothing).</summary>
    public static void ReturnLargeBlocks() => Try(() => MallOpt(MmapThreshold, 1 << 20));

    /// <summary>Returns the heap's free pages to the system.</summary>
    public static void Trim() => Try(() => MallocTrim(0));

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint Arena, OrdBlks, SmBlks, HBlks, HBlkHd, UsmBlks, FsmBlks, UordBlks, FordBlks, KeepCost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 MallInfo();

    /// <summary>Bytes the C heap has handed out (blocks of their own included) and holds free, or null where it cannot tell.</summary>
    public static (long used, long free)? Usage()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var m = MallInfo();
            return ((long)(m.UordBlks + m.HBlkHd), (long)m.FordBlks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private static void Try(Func<int> call)
    {
        if (!OperatingSystem.IsLinux()) return;
        try { call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }
}
