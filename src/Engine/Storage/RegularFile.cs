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
    public static string ReadAllText(string path, long maxBytes) => DecodeText(ReadAllBytes(path, maxBytes));

    /// <summary>A file's bytes as text, as <see cref="ReadAllText"/> reads them: UTF-8 unless a byte-order mark names another encoding.</summary>
    public static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith(Utf8Mark)) return Encoding.UTF8.GetString(text[Utf8Mark.Length..]);
        // A UTF-16 or UTF-32 mark: the reader picks the encoding it names.
        if (text.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF]) || text.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]) || text.StartsWith((ReadOnlySpan<byte>)[0, 0, 0xFE, 0xFF]))
        {
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        return Encoding.UTF8.GetString(text);
    }

    static ReadOnlySpan<byte> Utf8Mark => [0xEF, 0xBB, 0xBF];

    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        Check(path, maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        // Read straight into a buffer of the size the file has now; the file may grow after the check, so whatever
        // follows is read on, never past the limit.
        long expected = Math.Min(stream.Length, maxBytes);
        var start = new byte[expected];
        int filled = 0;
        while (filled < start.Length)
        {
            int n = stream.Read(start, filled, start.Length - filled);
            if (n == 0) return start.AsSpan(0, filled).ToArray();
            filled += n;
        }
        var chunk = new byte[81920];
        int read = stream.Read(chunk, 0, chunk.Length);
        if (read == 0) return start;
        var buffer = new MemoryStream();
        buffer.Write(start, 0, filled);
        do
        {
            if (buffer.Length + read > maxBytes) throw TooLarge(path, maxBytes);
            buffer.Write(chunk, 0, read);
        }
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0);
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
