/*
 * Exercises the imaging code on small pictures whose right answers can be worked out by hand:
 * shape drawing on a canvas, atlas packing, PNG encoding and mip chains. The tests share no state,
 * and each builds its own images. Drawing and packing are checked through pixels and regions,
 * while the PNG and mip tests walk the raw bytes. IndexOf serves the PNG test, which has to find a
 * chunk by its name.
 */
using System.IO.Compression;
using System.Numerics;
using Hollowmere.Engine.Imaging;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Tests.Imaging;

public class ImagingTests
{
    [Fact]
    public void ShapesCoverTheirInsideSoftenTheirEdgeAndLeaveTheOutside()
    {
        var img = new Image(32, 32);
        var canvas = new Canvas(img);
        // The rim lies at x = 16 + 8.3 = 24.3, so pixel 24 is roughly 0.3 covered. A whole-number
        // radius would put the rim on a pixel border and leave nothing partial to measure.
        canvas.Circle(new Vector2(16, 16), 8.3f, Color.Red);
        Assert.Equal(Color.Red, img.GetPixel(16, 16));
        Assert.Equal(0f, img.GetPixel(2, 2).A);
        float edge = img.GetPixel(24, 16).A; // the rim pixel is partly covered
        Assert.InRange(edge, 0.1f, 0.9f);

        // Pixel (2, 2) is still empty here, so drawing half-opaque blue over it must give alpha
        // 0.5 with blue still at 1: the colour is not scaled by its alpha.
        canvas.Polygon([new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 10)], new Color(0, 0, 1, 0.5f));
        var blended = img.GetPixel(2, 2);
        Assert.Equal(0.5f, blended.A, 2);
        Assert.Equal(1f, blended.B, 2);
    }

    [Fact]
    public void AtlasPacksPicturesWithoutOverlapAndRefusesDuplicateNames()
    {
        var a = new Image(100, 50);
        var b = new Image(60, 80);
        var c = new Image(900, 10);
        // The widths add up to 1060, more than 1024, so the three pictures cannot all sit in one
        // row.
        var atlas = ImageAtlas.Pack("t", [("a", a), ("b", b), ("c", c)], width: 1024);
        var rs = atlas.Regions;
        // Two regions overlap only if their spans cross on both axes. The strict comparisons let
        // neighbours share an edge.
        for (int i = 0; i < rs.Count; i++)
            for (int j = i + 1; j < rs.Count; j++)
                Assert.False(rs[i].X < rs[j].X + rs[j].Width && rs[j].X < rs[i].X + rs[i].Width &&
                             rs[i].Y < rs[j].Y + rs[j].Height && rs[j].Y < rs[i].Y + rs[i].Height, $"{rs[i]} overlaps {rs[j]}");
        Assert.True(atlas.TryGetRegion("b", out var rb) && rb.Width == 60);
        Assert.Throws<ArgumentException>(() => ImageAtlas.Pack("t", [("a", a), ("a", b)]));
    }

    [Fact]
    public void PngHasTheSignatureSizeAndPixelRows()
    {
        var img = new Image(3, 2);
        img.SetPixel(0, 0, Color.Red);
        img.SetPixel(2, 1, Color.Blue);
        var png = PngWriter.Encode(img);
        Assert.Equal([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
        // The 8 signature bytes are followed by the header chunk's 4-byte length and 4-byte name,
        // so the width starts at byte 16 and the height at byte 20, high byte first.
        Assert.Equal(3, (png[16] << 24) | (png[17] << 16) | (png[18] << 8) | png[19]);
        Assert.Equal(2, (png[20] << 24) | (png[21] << 16) | (png[22] << 8) | png[23]);

        // The image data inflates back to filter byte + RGBA per row.
        int idat = IndexOf(png, "IDAT"u8.ToArray());
        // A chunk's length stands in the 4 bytes before its name and its data starts 4 bytes after
        // the name begins. Only the first IDAT chunk is read, so the whole picture has to be in
        // it.
        int len = (png[idat - 4] << 24) | (png[idat - 3] << 16) | (png[idat - 2] << 8) | png[idat - 1];
        using var z = new ZLibStream(new MemoryStream(png, idat + 4, len), CompressionMode.Decompress);
        var rows = new MemoryStream();
        z.CopyTo(rows);
        var raw = rows.ToArray();
        Assert.Equal(2 * (1 + 3 * 4), raw.Length);
        Assert.Equal([255, 0, 0, 255], raw[1..5]);
        Assert.Equal([0, 0, 255, 255], raw[^4..]);
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        // The bound lets a match end on the last byte, and a needle longer than the haystack gives
        // -1.
        for (int i = 0; i + needle.Length <= haystack.Length; i++)
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
        return -1;
    }

    /// <summary>
    /// Sizes are width and height pairs, one per level. Each side halves rounding down but not
    /// below 1, so 5 × 3 gives 2 × 1 and then 1 × 1.
    /// </summary>
    [Theory]
    [InlineData(4, 2, new[] { 4, 2, 2, 1, 1, 1 })]
    [InlineData(5, 3, new[] { 5, 3, 2, 1, 1, 1 })]
    [InlineData(1, 8, new[] { 1, 8, 1, 4, 1, 2, 1, 1 })]
    public void MipChainHalvesDownToOnePixelAndKeepsTransparentEdgesFromDarkening(int width, int height, int[] sizes)
    {
        var img = new Image(width, height);
        // A white opaque left column beside transparent black: the smaller copies stay white, half as opaque.
        for (int y = 0; y < height; y++) img.SetPixel(0, y, Color.White);
        var chain = img.MipChain(out int levels);
        Assert.Equal(sizes.Length / 2, levels);
        int offset = 0, expected = 0;
        for (int level = 0; level < levels; level++) expected += sizes[level * 2] * sizes[level * 2 + 1] * 4;
        Assert.Equal(expected, chain.Length);
        Assert.Equal(img.Pixels, chain[..img.Pixels.Length]);
        for (int level = 1; level < levels; level++)
        {
            // Levels lie back to back: for 4 × 2 the second starts at byte 32 and the third at 32
            // + 8 = 40.
            offset += sizes[level * 2 - 2] * sizes[level * 2 - 1] * 4;
            // The first pixel of each level covers the white column: its colour stays white.
            Assert.Equal(new byte[] { 255, 255, 255 }, chain[offset..(offset + 3)]);
            // With 4 columns the white one's share drops to a half and then a quarter, but a
            // picture 1 wide stays fully opaque, hence the wide range.
            Assert.InRange(chain[offset + 3], 1, 255);
        }
    }
}
