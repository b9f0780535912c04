using System.Buffers.Binary;
using Hopspire.Engine;

namespace Hopspire.Desktop.Icons;

/// <summary>
/// The icon in the files each system takes: PNGs (Linux themes), .ico (Windows executables) and .icns (macOS
/// bundles). Both containers carry the same PNG images, which every supported system reads.
/// </summary>
internal static class IconFiles
{
    public const string BaseName = "hopspire";

    /// <summary>One PNG per size, smallest first.</summary>
    public static IReadOnlyList<(int Size, byte[] Png)> Pngs(Texture2D picture) =>
        [.. GameIcon.Sizes.Select(size => (size, PngWriter.Encode(GameIcon.Scale(picture, size), size, size)))];

    /// <summary>Writes hopspire-SIZE.png for each size, hopspire.ico and hopspire.icns into <paramref name="folder"/>; returns the files written.</summary>
    public static IReadOnlyList<string> Export(string folder, Texture2D picture)
    {
        Directory.CreateDirectory(folder);
        var images = Pngs(picture);
        var written = new List<string>();
        foreach (var (size, png) in images)
        {
            written.Add(Write(Path.Combine(folder, $"{BaseName}-{size}.png"), png));
        }

        written.Add(Write(Path.Combine(folder, BaseName + ".ico"), Ico(images)));
        written.Add(Write(Path.Combine(folder, BaseName + ".icns"), Icns(images)));
        return written;
    }

    /// <summary>An icon directory (little-endian): a 6-byte header, a 16-byte entry per image, then the PNGs; sizes above 256 are left out.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var kept = images.Where(i => i.Size <= 256).ToList();
        var header = 6 + (16 * kept.Count);
        var file = new byte[header + kept.Sum(i => i.Png.Length)];
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), (ushort)kept.Count);
        var offset = header;
        for (var i = 0; i < kept.Count; i++)
        {
            var (size, png) = kept[i];
            var entry = file.AsSpan(6 + (16 * i), 16);
            entry[0] = (byte)(size == 256 ? 0 : size); // 0 stands for 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            png.CopyTo(file, offset);
            offset += png.Length;
        }

        return file;
    }

    /// <summary>
    /// An Apple icon image (big-endian): "icns" and the file length, then per image a four-letter type, the length of
    /// the element and the PNG. Retina types reuse the image of twice the size.
    /// </summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        var elements = new List<(string Type, byte[] Png)>();
        foreach (var (size, png) in images)
        {
            foreach (var type in IcnsTypes(size))
            {
                elements.Add((type, png));
            }
        }

        var file = new byte[8 + elements.Sum(e => 8 + e.Png.Length)];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(4), (uint)file.Length);
        var offset = 8;
        foreach (var (type, png) in elements)
        {
            System.Text.Encoding.ASCII.GetBytes(type, file.AsSpan(offset, 4));
            BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(offset + 4), (uint)(8 + png.Length));
            png.CopyTo(file, offset + 8);
            offset += 8 + png.Length;
        }

        return file;
    }

    /// <summary>The icns element types an image of this many pixels serves: its own size and, where one exists, the half size at double density.</summary>
    private static string[] IcnsTypes(int size) => size switch
    {
        16 => ["icp4"],
        32 => ["icp5", "ic11"],
        64 => ["icp6", "ic12"],
        128 => ["ic07"],
        256 => ["ic08", "ic13"],
        512 => ["ic09", "ic14"],
        _ => [],
    };

    private static string Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return path;
    }
}
