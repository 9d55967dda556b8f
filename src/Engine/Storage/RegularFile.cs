using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Storage;

/// <summary>
/// Reads of files that come from outside the game (saves, preferences, replays, templates): only regular files, and
/// only up to a size limit. A FIFO would block the read for ever and a link to a device such as /dev/zero would
/// fill the memory; both fail here with an <see cref="IOException"/> whose message names the file.
/// </summary>
public static class RegularFile
{
    /// <summary>The file's text as UTF-8 (a byte-order mark, if any, is dropped as File.ReadAllText does).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        using var reader = new StreamReader(new MemoryStream(ReadAllBytes(path, maxBytes)), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        Check(path, maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // The file may grow after the check: never read more than the limit allows.
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw TooLarge(path, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>Throws when <paramref name="path"/> (links followed) is not a regular file or is larger than the limit.</summary>
    public static void Check(string path, long maxBytes)
    {
        if (Directory.Exists(path)) throw new IOException($"{path} is a folder, not a file");
        if (OperatingSystem.IsLinux() && Kind(path) is { } kind && kind != "regular file")
            throw new IOException($"{path} is not a regular file but a {kind}; it is not read");
        var info = new FileInfo(path);
        if (info.Exists && info.Length > maxBytes) throw TooLarge(path, maxBytes);
    }

    static IOException TooLarge(string path, long maxBytes) =>
        new($"{path} is larger than the {maxBytes / 1024} KB such a file may have; it is not read");

    /// <summary>The file type from statx (its layout is the same on every Linux architecture); null when it cannot be asked.</summary>
    static string? Kind(string path)
    {
        const int AtFdCwd = -100, StatxType = 0x1;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        int mode = BitConverter.ToUInt16(buffer, 28) & 0xF000;
        return mode switch
        {
            0x8000 => "regular file",
            0x4000 => "folder",
            0x1000 => "FIFO (named pipe)",
            0x2000 => "character device",
            0x6000 => "block device",
            0xC000 => "socket",
            _ => "special file",
        };
    }

    [DllImport("libc", EntryPoint = "statx")]
    static extern int Statx(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] result);
}
