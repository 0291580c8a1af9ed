// The C heap of the process (SDL's and Skia's allocations): hands freed memory back to the system where the C library can.
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// glibc keeps memory freed by every thread's heap mapped (and counted as resident) until asked to
/// give it back; after a large release (a screen's device textures, a screenshot's buffers) that is
/// tens of megabytes. Trimming takes a few milliseconds, so it is done after large releases only.
/// </summary>
internal static partial class NativeHeap
{
    public static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library (musl has no malloc_trim): its heap stays as it is.
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
