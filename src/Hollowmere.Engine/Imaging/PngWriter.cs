/*
 * Encodes an image in memory as a signature followed by three chunks: header, compressed rows, end
 * marker. Encode builds each payload and hands it to WriteChunk, which frames it with a length and
 * a checksum. Write passes the encoded bytes to the atomic file writer.
 */
using System.IO.Compression;

namespace Hollowmere.Engine.Imaging;

/// <summary>Writes an <see cref="Image"/> as an RGBA PNG file (for screenshots and looking at generated art).</summary>
public static class PngWriter
{
    public static byte[] Encode(Image image)
    {
        using var output = new MemoryStream();
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)image.Width);
        WriteBigEndian(header, 4, (uint)image.Height);
        header[8] = 8;  // bits per channel
        header[9] = 6;  // RGBA
        WriteChunk(output, "IHDR", header);

        using var raw = new MemoryStream();
        // This block must close before raw is read: disposing the compressor flushes its last
        // bytes and trailer, and leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
        {
            int stride = image.Width * 4;
            for (int y = 0; y < image.Height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(image.Pixels, y * stride, stride);
            }
        }
        WriteChunk(output, "IDAT", raw.ToArray());
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    public static void Write(Image image, string path) => Storage.AtomicFile.Write(path, s => s.Write(Encode(image)));

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        WriteBigEndian(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length. The first call's result seeds the
        // second, as if both arrays were one, and only the end result is inverted.
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var crcBytes = new byte[4];
        WriteBigEndian(crcBytes, 0, crc);
        s.Write(crcBytes);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shifts, one per bit of n, so Crc32 can take a whole byte per lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc32(byte[] data, uint crc)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Most significant byte first, whatever the machine's own order: 1024 becomes 0, 0, 4, 0.
    /// </summary>
    private static void WriteBigEndian(byte[] buffer, int offset, uint v)
    {
        buffer[offset] = (byte)(v >> 24);
        buffer[offset + 1] = (byte)(v >> 16);
        buffer[offset + 2] = (byte)(v >> 8);
        buffer[offset + 3] = (byte)v;
    }
}
