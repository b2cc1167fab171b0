/*
 * Builds minimal PNG files in memory and decodes PNG files into plain pixel arrays. Encode
 * compresses the rows and wraps them in chunks, for which Chunk adds the length and checksum;
 * Solid feeds it a single colour. Read goes the other way through raylib and always returns four
 * bytes per pixel.
 */
using System.IO.Compression;
using System.Text;
using Raylib_cs;
using Xunit;

namespace Engine.Tests;

/// <summary>Writes small RGB PNG files for content fixtures, and reads back the screenshots window tests save.</summary>
public static class TestPng
{
    public static byte[] Encode(int w, int h, byte[] rgb)
    {
        using var raw = new MemoryStream();
        // Each row starts with filter byte 0, meaning unfiltered.
        for (int y = 0; y < h; y++) { raw.WriteByte(0); raw.Write(rgb, y * w * 3, w * 3); }
        using var z = new MemoryStream();
        // The inner using closes the compressor, which flushes its last bytes, before z is read;
        // the true keeps z itself open.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) zs.Write(raw.ToArray());
        var ihdr = BigEndian(w).Concat(BigEndian(h)).Concat(new byte[] { 8, 2, 0, 0, 0 }).ToArray();
        return new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }
            .Concat(Chunk("IHDR", ihdr)).Concat(Chunk("IDAT", z.ToArray())).Concat(Chunk("IEND", Array.Empty<byte>())).ToArray();
    }

    public static byte[] Solid(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 3];
        for (int i = 0; i < px.Length; i += 3) { px[i] = r; px[i + 1] = g; px[i + 2] = b; }
        return Encode(w, h, px);
    }

    /// <summary>RGBA pixels, rows from the top, read with raylib's CPU image loader (no GL needed).</summary>
    public static unsafe (int w, int h, byte[] rgba) Read(string path)
    {
        var img = Raylib.LoadImage(path);
        Assert.True(img.Width > 0, $"{path} did not load as an image");
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[img.Width * img.Height * 4];
        new ReadOnlySpan<byte>(img.Data, bytes.Length).CopyTo(bytes);
        int w = img.Width, h = img.Height;
        // Frees raylib's unmanaged pixels, so the copy into bytes has to come first.
        Raylib.UnloadImage(img);
        return (w, h, bytes);
    }

    private static byte[] Chunk(string type, byte[] data)
    {
        // The checksum covers type and data, but not the length in front.
        var body = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        return BigEndian(data.Length).Concat(body).Concat(BigEndian((int)Crc32(body))).ToArray();
    }

    private static byte[] BigEndian(int v) => new[] { (byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v };

    private static uint Crc32(byte[] d)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in d) { c ^= b; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1; }
        return c ^ 0xFFFFFFFF;
    }
}
