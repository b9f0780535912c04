/*
 * Flattens colours into an RGBA byte buffer, has StbImageWriteSharp encode it in memory, and
 * returns the bytes or writes them to disk, creating the folder first.
 */
using StbImageWriteSharp;

namespace Hopspire.Engine;

/// <summary>Encodes pixels (row 0 at the top) as PNG.</summary>
public static class PngWriter
{
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        var bytes = new byte[width * height * 4];
        // Pixel i fills bytes 4i to 4i + 3, in the order RedGreenBlueAlpha names.
        for (var i = 0; i < pixels.Length; i++)
        {
            var c = pixels[i];
            bytes[i * 4] = c.R;
            bytes[(i * 4) + 1] = c.G;
            bytes[(i * 4) + 2] = c.B;
            bytes[(i * 4) + 3] = c.A;
        }

        using var stream = new MemoryStream();
        new ImageWriter().WritePng(bytes, width, height, ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public static void Write(string path, ReadOnlySpan<Color32> pixels, int width, int height)
    {
        // Resolving the full path first gives a bare file name a folder too; a root path has none.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, Encode(pixels, width, height));
    }

    public static void Write(string path, Texture2D texture) => Write(path, texture.Pixels, texture.Width, texture.Height);
}
