using System.Buffers.Binary;

namespace UiArt;

/// <summary>
/// The game's icon in the containers the desktops want for a program's own icon: a Windows .ico (embedded in
/// the executable) and a macOS .icns (in the application bundle). Both hold PNG pictures, one per size.
/// </summary>
public static class AppIconFiles
{
    /// <summary>What Explorer asks for, from list views to large tiles.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns PNG entries by size: 16, 32, 64, 128 and 256 pixels.</summary>
    static readonly (string Type, int Size)[] IcnsEntries = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256)];

    public static byte[] Ico(Picture icon)
    {
        var images = IcoSizes.Select(size => (size, png: Sized(icon, size).ToPng())).ToArray();
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write((ushort)0); // reserved
        writer.Write((ushort)1); // an icon, not a cursor
        writer.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        foreach (var (size, png) in images)
        {
            writer.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)0); // no palette
            writer.Write((byte)0);
            writer.Write((ushort)1); // colour planes
            writer.Write((ushort)32); // bits per pixel
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in images) writer.Write(png);
        writer.Flush();
        return stream.ToArray();
    }

    public static byte[] Icns(Picture icon)
    {
        var entries = IcnsEntries.Select(e => (e.Type, png: Sized(icon, e.Size).ToPng())).ToArray();
        int total = 8 + entries.Sum(e => 8 + e.png.Length);
        var bytes = new byte[total];
        "icns"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), total);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(bytes, at);
            BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(at + 4), 8 + png.Length);
            png.CopyTo(bytes, at + 8);
            at += 8 + png.Length;
        }
        return bytes;
    }

    static Picture Sized(Picture icon, int size) => icon.Width == size && icon.Height == size ? icon : icon.Downscaled(size, size);
}
