using System.Runtime.InteropServices;

namespace Glimmerfen.Server.Security;

/// <summary>
/// Flushes a folder's entries to the disk, so that a file renamed into it is still there after a power
/// cut. .NET has no call for it; on Windows the rename itself is journaled, so there is nothing to do.
/// </summary>
internal static class DirectorySync
{
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows())
            return;
        var descriptor = Open(folder, ReadOnly);
        if (descriptor < 0)
            return;
        try
        {
            // A folder whose new entry may not be on disk is a failed write: the caller must not rely on it.
            if (Fsync(descriptor) != 0)
                throw new IOException($"could not flush the folder {folder} to disk");
        }
        finally
        {
            _ = Close(descriptor);
        }
    }

    [DllImport("libc", EntryPoint = "open")]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    private static extern int Fsync(int descriptor);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int descriptor);
}
