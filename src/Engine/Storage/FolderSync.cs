using System.Runtime.InteropServices;

namespace Engine.Storage;

/// <summary>Flushes a folder's entries (names created, renamed or removed) to the disk; a no-op where it cannot be asked.</summary>
static class FolderSync
{
    const int ReadOnly = 0; // O_RDONLY: enough to fsync a folder, and the same number on every architecture

    public static void Flush(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = Open(folder, ReadOnly);
            if (fd < 0) return;
            try { FSync(fd); }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "open")]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "fsync")]
    static extern int FSync(int fd);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);
}
