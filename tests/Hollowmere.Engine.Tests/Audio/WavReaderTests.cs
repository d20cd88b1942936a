/*
 * Feeds the WAV reader files built in memory and checks the decoded samples, or the message when a
 * file is refused. Wav writes a valid file unless an argument spoils one field, so a failure can
 * be tied to that field. Read throws WavFormatException, while TryRead works on paths and returns
 * the problem as text, which is why only its test touches the disk.
 */
using System.Buffers.Binary;
using Hollowmere.Engine.Audio;

namespace Hollowmere.Engine.Tests.Audio;

public class WavReaderTests
{
    /// <summary>Builds a canonical WAV file; the arguments let a test break one field at a time.</summary>
    private static byte[] Wav(byte[] data, ushort format = 1, ushort channels = 1, uint rate = 8000, ushort bits = 16,
        ushort? blockAlign = null, string riff = "RIFF", string wave = "WAVE", bool withFormat = true, uint? dataSize = null,
        string fmtId = "fmt ")
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write(System.Text.Encoding.ASCII.GetBytes(riff));
        // Holds the place of the RIFF size, which is filled in at the end when the length is
        // known.
        w.Write(0u);
        w.Write(System.Text.Encoding.ASCII.GetBytes(wave));
        w.Write(System.Text.Encoding.ASCII.GetBytes("LIST")); // an unrelated chunk, odd-sized, is skipped with its pad byte
        w.Write(3u);
        w.Write(new byte[] { 1, 2, 3, 0 });
        if (withFormat)
        {
            w.Write(System.Text.Encoding.ASCII.GetBytes(fmtId));
            w.Write(16u);
            w.Write(format);
            w.Write(channels);
            w.Write(rate);
            w.Write(rate * channels * bits / 8u);
            // Bytes per sample frame, by integer division: 16-bit stereo gives 4, and the 12-bit
            // case gives 1.
            w.Write(blockAlign ?? (ushort)(channels * bits / 8));
            w.Write(bits);
        }
        w.Write(System.Text.Encoding.ASCII.GetBytes("data"));
        // An explicit dataSize makes the header claim a length that differs from the bytes that
        // follow.
        w.Write(dataSize ?? (uint)data.Length);
        // No pad byte is added, so the three-byte 8-bit case ends the file on an odd length and
        // the reader has to accept that.
        w.Write(data);
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, the id and the size field itself.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)bytes.Length - 8);
        return bytes;
    }

    /// <summary>
    /// Writes little-endian whatever the machine's own byte order, as WAV requires.
    /// </summary>
    private static byte[] Int16s(params short[] values)
    {
        var b = new byte[values.Length * 2];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), values[i]);
        return b;
    }

    [Fact]
    public void ReadsSixteenBitStereoFrames()
    {
        // Four values in two channels make two frames, left before right. Scaling divides by
        // 32768, so 16384 becomes 0.5 and -32768 becomes exactly -1.
        var clip = WavReader.Read(Wav(Int16s(16384, -16384, 32767, -32768), channels: 2, rate: 22050), "pair");
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(2, clip.Frames);
        Assert.Equal(0.5f, clip.Sample(0, 0));
        Assert.Equal(-0.5f, clip.Sample(0, 1));
        Assert.Equal(-1f, clip.Sample(1, 1));
    }

    /// <summary>
    /// 8-bit samples are unsigned around 128, so 192 becomes (192 - 128) / 128 = 0.5. The wider
    /// integer formats are signed: the 24-bit 0x400000 over 0x800000 is 0.5. Format code 3 is
    /// floating point and is taken as it stands.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 192 }, new[] { -1f, 0f, 0.5f })]
    [InlineData(1, 24, new byte[] { 0, 0, 0x40, 0, 0, 0xC0 }, new[] { 0.5f, -0.5f })]
    [InlineData(1, 32, new byte[] { 0, 0, 0, 0x40 }, new[] { 0.5f })]
    [InlineData(3, 32, new byte[] { 0, 0, 0x80, 0x3E }, new[] { 0.25f })]
    public void ReadsOtherSampleFormats(int format, int bits, byte[] data, float[] expected)
    {
        var clip = WavReader.Read(Wav(data, format: (ushort)format, bits: (ushort)bits), "f");
        Assert.Equal(expected, clip.Samples.ToArray());
    }

    [Fact]
    public void UpperCaseChunkIdsAreAccepted()
    {
        var clip = WavReader.Read(Wav(Int16s(0, 0), fmtId: "FMT "), "upper");
        Assert.Equal(2, clip.Frames);
    }

    public static TheoryData<byte[], string> BadFiles => new()
    {
        { new byte[] { 1, 2, 3 }, "too short" },
        { Wav(Int16s(1), riff: "RIFX"), "not a RIFF file (it starts with 'RIFX')" },
        { Wav(Int16s(1), wave: "AVI "), "type 'AVI ', not WAVE" },
        { Wav(Int16s(1), withFormat: false), "data chunk before any format chunk" },
        { Wav(Int16s(1), format: 2), "compression code 2" },
        { Wav(Int16s(1, 2, 3, 4, 5, 6), channels: 6), "6 channels" },
        { Wav(Int16s(1), bits: 12), "12-bit integer samples" },
        { Wav(Int16s(1), blockAlign: 3), "block size of 3 bytes" },
        { Wav(Int16s(1), dataSize: 4000), "data chunk of 4000 bytes" },
        { Wav(Int16s(1), rate: 0), "sample rate of 0 Hz" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesAreRefusedWithTheProblemNamed(byte[] file, string problem)
    {
        // The path, when given, opens the message in place of the clip name, so a user can find
        // the file. The rows check only a fragment of the rest.
        var e = Assert.Throws<WavFormatException>(() => WavReader.Read(file, "clip", "sounds/clip.wav"));
        Assert.StartsWith("'sounds/clip.wav' ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void AFileWithoutDataIsRefused()
    {
        // An empty data chunk is just its 8-byte header, so cutting 8 bytes leaves the other
        // chunks whole. The RIFF size still counts the removed bytes, yet the missing chunk is
        // what must be reported.
        var file = Wav([]);
        var cut = file.AsSpan(0, file.Length - 8).ToArray(); // drop the data chunk header
        var e = Assert.Throws<WavFormatException>(() => WavReader.Read(cut, "x"));
        Assert.Contains("has no data chunk", e.Message);
    }

    [Fact]
    public void TryReadReportsMissingAndBrokenFilesWithoutThrowing()
    {
        // A fresh directory keeps parallel runs apart, and the finally block removes it even when
        // an assertion fails.
        var dir = Directory.CreateTempSubdirectory("hollowmere-wav-");
        try
        {
            Assert.False(WavReader.TryRead(Path.Combine(dir.FullName, "none.wav"), out var none, out var missing));
            Assert.Null(none);
            Assert.Contains("none.wav", missing);

            var broken = Path.Combine(dir.FullName, "broken.wav");
            File.WriteAllBytes(broken, Wav(Int16s(1), format: 85));
            Assert.False(WavReader.TryRead(broken, out _, out var error));
            Assert.Contains("compression code 85", error);

            var good = Path.Combine(dir.FullName, "chime.wav");
            File.WriteAllBytes(good, Wav(Int16s(1, 2, 3)));
            Assert.True(WavReader.TryRead(good, out var clip, out _));
            // TryRead takes no name, so the clip is named after the file without its extension.
            Assert.Equal("chime", clip!.Name);
        }
        finally { dir.Delete(true); }
    }
}
