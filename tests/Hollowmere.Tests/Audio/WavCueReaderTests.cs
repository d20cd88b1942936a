/*
 * Tests the wave file reader against files built in memory and written to a temporary folder.
 * WaveBuilder puts a file together chunk by chunk, which lets a test choose odd sizes, unusual
 * chunk ids and label orders, or damage the finished bytes. Reader.GetMetadata then returns the
 * format, sample count and cue points, or null when the file can't be used. What the reader
 * reports goes to the log, which the tests capture through Log.Sink.
 */
using System.Text;
using Hollowmere.Audio.WavCues;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Tests.Audio;

public sealed class WavCueReaderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("hm-wav").FullName;
    private readonly List<(LogLevel Level, string Text)> _log = new();

    /// <summary>
    /// The sink is shared by the whole process, so Dispose has to put the usual one back before the
    /// next test.
    /// </summary>
    public WavCueReaderTests() => Log.Sink = (l, m) => _log.Add((l, m));

    public void Dispose()
    {
        Log.ResetSink();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Builds a wave file chunk by chunk, as an authoring tool writes one.</summary>
    private sealed class WaveBuilder
    {
        private readonly MemoryStream _body = new();
        private readonly string _formId;

        public WaveBuilder(string formId = "WAVE") => _formId = formId;

        /// <summary>
        /// Writes a four-character id, the payload's size and the payload. RIFF chunks start on
        /// even offsets, so an odd payload gets a zero byte after it that the size leaves out: 21
        /// bytes are stored as size 21 but take up 22.
        /// </summary>
        public WaveBuilder Chunk(string id, byte[] payload)
        {
            _body.Write(Encoding.ASCII.GetBytes(id));
            _body.Write(BitConverter.GetBytes((uint)payload.Length));
            _body.Write(payload);
            if (payload.Length % 2 == 1) _body.WriteByte(0);
            return this;
        }

        /// <summary>
        /// Writes the 16 bytes of a plain PCM format, whose compression code is 1. The two derived
        /// fields follow from the arguments: 2 channels at 48000 Hz and 16 bits give 192000 bytes a
        /// second and blocks of 4 bytes.
        /// </summary>
        public WaveBuilder Format(ushort channels, uint rate, ushort bits, string id = "fmt ")
        {
            var p = new MemoryStream();
            p.Write(BitConverter.GetBytes((ushort)1));
            p.Write(BitConverter.GetBytes(channels));
            p.Write(BitConverter.GetBytes(rate));
            p.Write(BitConverter.GetBytes(rate * channels * bits / 8));
            p.Write(BitConverter.GetBytes((ushort)(channels * bits / 8)));
            p.Write(BitConverter.GetBytes(bits));
            return Chunk(id, p.ToArray());
        }

        /// <summary>
        /// Writes the count and then 24 bytes per cue point: id, position, the id of the data chunk
        /// and 12 zero bytes. Tests that cut or patch a file rely on these sizes.
        /// </summary>
        public WaveBuilder Cues(params (uint Id, uint Position)[] cues)
        {
            var p = new MemoryStream();
            p.Write(BitConverter.GetBytes((uint)cues.Length));
            foreach (var (id, pos) in cues)
            {
                p.Write(BitConverter.GetBytes(id));
                p.Write(BitConverter.GetBytes(pos));
                p.Write(Encoding.ASCII.GetBytes("data"));
                p.Write(new byte[12]);
            }
            return Chunk("cue ", p.ToArray());
        }

        /// <summary>
        /// A label is the id of its cue followed by zero-terminated text. It returns only the
        /// payload, because AssociatedData adds the id and size.
        /// </summary>
        public static byte[] Label(uint cueId, string text)
        {
            var p = new MemoryStream();
            p.Write(BitConverter.GetBytes(cueId));
            p.Write(Encoding.UTF8.GetBytes(text + "\0"));
            return p.ToArray();
        }

        /// <summary>
        /// Nests the sub-chunks in one LIST chunk of type adtl. Each sub-chunk is padded to an even
        /// length by itself, and those padding bytes count towards the size of the outer chunk.
        /// </summary>
        public WaveBuilder AssociatedData(params (string Id, byte[] Payload)[] subChunks)
        {
            var p = new MemoryStream();
            p.Write(Encoding.ASCII.GetBytes("adtl"));
            foreach (var (id, payload) in subChunks)
            {
                p.Write(Encoding.ASCII.GetBytes(id));
                p.Write(BitConverter.GetBytes((uint)payload.Length));
                p.Write(payload);
                if (payload.Length % 2 == 1) p.WriteByte(0);
            }
            return Chunk("LIST", p.ToArray());
        }

        public byte[] Build()
        {
            var file = new MemoryStream();
            file.Write(Encoding.ASCII.GetBytes("RIFF"));
            // The RIFF size leaves out its own eight-byte header but includes the four-byte form
            // id, hence the 4.
            file.Write(BitConverter.GetBytes((uint)(_body.Length + 4)));
            file.Write(Encoding.ASCII.GetBytes(_formId));
            file.Write(_body.ToArray());
            return file.ToArray();
        }
    }

    private string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void ReadsFormatSampleCountAndLabelledCuesEvenWithOtherSubChunksBetweenLabels()
    {
        // The data chunk's 400000 bytes at 4 bytes a block make 100000 samples, or 2.0833 s at
        // 48000 Hz. The upper-case format id must be accepted too. The 21-byte ltxt chunk is odd,
        // so a reader that forgot its padding byte would miss the labels after it. Label 9 belongs
        // to no cue and must not add one.
        var bytes = new WaveBuilder()
            .Format(channels: 2, rate: 48000, bits: 16, id: "FMT ")
            .Chunk("data", new byte[400000])
            .Cues((1, 0), (2, 48000), (3, 96000))
            .AssociatedData(
                ("labl", WaveBuilder.Label(1, "intro")),
                ("note", WaveBuilder.Label(1, "a note, not a label")),
                ("ltxt", new byte[21]),
                ("labl", WaveBuilder.Label(2, "start")),
                ("labl", WaveBuilder.Label(3, "end")),
                ("labl", WaveBuilder.Label(9, "beyond the cues")))
            .Build();
        var meta = Reader.GetMetadata(Write("song.wav", bytes))!;

        Assert.Equal("song.wav", meta.filename);
        Assert.Equal("WAVE", meta.riffTypeID);
        Assert.Equal((uint)bytes.Length, meta.fileBytes);
        Assert.Equal((1u, 2u, 48000u, 192000u, 4u, 16u), (meta.compressionCode, meta.channelCount, meta.sampleRate, meta.avgBytesPerSec, meta.blockAlign, meta.bitRate));
        Assert.Equal(100000u, meta.sampleCount);
        Assert.Equal(2.0833f, meta.duration, 4);
        Assert.Equal(["intro", "start", "end"], meta.cues!.Select(c => c.name));
        Assert.Equal([0u, 48000u, 96000u], meta.cues!.Select(c => c.position));
        // The four letters are read as a little-endian number, so the first one ends up in the
        // lowest byte. The text output below shows the same value in decimal, 1635017060.
        Assert.Equal(0x61746164u, meta.cues![0].dataChunkID); // "data"
        var text = meta.GetAllMetadataAsString();
        Assert.StartsWith("song.wav\nDuration: 2.0833333 s\nSize: ", text);
        Assert.Contains("Sample count: 100000\nCues:\n - ID: 1 - Name: intro - Position: 0 - dataChunkID: 1635017060\n", text);
    }

    [Fact]
    public void LabelsNameTheCueWhoseIdTheyCarryWhateverTheirOrder()
    {
        var bytes = new WaveBuilder()
            .Format(channels: 1, rate: 44100, bits: 16, id: "fmt ")
            .Chunk("data", new byte[400])
            .Cues((1, 0), (2, 100), (7, 150))
            .AssociatedData(
                ("labl", WaveBuilder.Label(2, "A.end")),
                ("labl", WaveBuilder.Label(1, "A.start")),
                ("labl", WaveBuilder.Label(5, "no such cue")))
            .Build();
        var meta = Reader.GetMetadata(Write("labels.wav", bytes))!;

        // Cues keep the order of the cue chunk, not that of the labels. Cue 7 has no label and
        // gets an empty name rather than null.
        Assert.Equal([(1u, 0u, "A.start"), (2u, 100u, "A.end"), (7u, 150u, "")], meta.cues!.Select(c => (c.ID, c.position, c.name)));
        Assert.Contains(_log, l => l.Level == LogLevel.Warning && l.Text.Contains("labels.wav") && l.Text.Contains("cue 5"));
    }

    [Fact]
    public void AFileWithoutCuesSaysSo()
    {
        // One channel of 8 bits makes one byte per sample, so 441 bytes are 441 samples. The odd
        // length also puts a padding byte at the end, which must not be counted.
        var meta = Reader.GetMetadata(Write("plain.bwf", new WaveBuilder().Format(1, 44100, 8).Chunk("data", new byte[441]).Build()))!;
        // No cue chunk gives null, not an empty list, so callers have to check before they go
        // through the cues.
        Assert.Null(meta.cues);
        Assert.Equal(441u, meta.sampleCount);
        Assert.EndsWith("No cues", meta.GetAllMetadataAsString());
    }

    [Theory]
    [InlineData("missing.wav", false, "Couldn't locate file: ")]
    [InlineData("upper.WAV", true, "Only extensions .wav and .bwf are supported for reading metadata: ")]
    [InlineData("sound.mp3", true, "Only extensions .wav and .bwf are supported for reading metadata: ")]
    public void MissingFilesAndOtherExtensionsGiveNothingAndSayWhy(string name, bool create, string message)
    {
        // The files with the wrong extension do exist, so their message can't come from a failed
        // lookup. The row with upper.WAV shows that the extension is matched by case.
        var path = create ? Write(name, new WaveBuilder().Build()) : Path.Combine(_dir, name);
        Assert.Null(Reader.GetMetadata(path));
        Assert.Equal(message + path, Assert.Single(_log).Text);
    }

    [Fact]
    public void ATruncatedOrLyingFileIsReadUpToTheDamageWithoutThrowing()
    {
        var whole = new WaveBuilder().Format(2, 48000, 16).Cues((1, 10), (2, 20)).Build();
        // Cut the file in the middle of the second cue point.
        var cut = whole[..(whole.Length - 20)];
        // The whole file is 96 bytes, and removing 20 leaves only the id of the second cue. The
        // format chunk comes before the damage, so its values must still be read.
        var meta = Reader.GetMetadata(Write("cut.wav", cut))!;
        Assert.Equal(48000u, meta.sampleRate);
        Assert.Contains(_log, l => l.Text.Contains("offset", StringComparison.Ordinal));

        // A cue count of four billion in a small chunk reads only the points that are there.
        var lying = new WaveBuilder().Format(2, 48000, 16).Cues((1, 10)).Build();
        // The file ends with one 24-byte cue point, preceded by the 4-byte count, so the count
        // starts 28 bytes from the end.
        int countAt = lying.Length - 28;
        BitConverter.GetBytes(uint.MaxValue).CopyTo(lying, countAt);
        var meta2 = Reader.GetMetadata(Write("lying.wav", lying))!;
        Assert.Single(meta2.cues!);
    }

    [Fact]
    public void ACueChunkClaimingMoreBytesThanTheFileHasAllocatesOnlyForWhatIsThere()
    {
        // 48 bytes in all: a RIFF header, and a cue chunk that claims 0xFFFFFFFF bytes and as many points.
        var file = new MemoryStream();
        file.Write(Encoding.ASCII.GetBytes("RIFF"));
        // The stated RIFF size is right for 48 bytes, 48 - 8 = 40, so only the cue chunk lies.
        file.Write(BitConverter.GetBytes(40u));
        file.Write(Encoding.ASCII.GetBytes("WAVEcue "));
        file.Write(BitConverter.GetBytes(uint.MaxValue));
        file.Write(BitConverter.GetBytes(uint.MaxValue));
        // The headers and the count fill 24 bytes, so this adds 24 zero bytes, which is exactly
        // one cue point.
        file.Write(new byte[48 - file.Length]);
        var path = Write("huge-cues.wav", file.ToArray());

        // Counting begins after the file has been written, so only the reader's work is measured.
        // Room for the claimed number of points would take around 100 GB, far beyond the 1 MiB
        // allowed.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var meta = Reader.GetMetadata(path)!;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.InRange(allocated, 0, 1024 * 1024);
        Assert.Single(meta.cues!); // 24 bytes are left: one cue point
        Assert.Contains(_log, l => l.Text.Contains("claims", StringComparison.Ordinal));
    }

    [Fact]
    public void PrimitiveReadersAreLittleEndian()
    {
        // All five reads share this stream, so they must run in this order and use up 4 + 4 + 3 +
        // 1 + 3 bytes.
        var s = new MemoryStream([0x01, 0x02, 0x03, 0x04, 0x00, 0x00, 0x80, 0x3F, 0xAA, 0xBB, 0xCC, 0x00, (byte)'h', (byte)'i', 0x00]);
        Assert.Equal(0x04030201u, Reader.GetUInt(s, 4));
        Assert.Equal(1f, Reader.GetFloat(s));
        // The three bytes land in the upper part of the int and the lowest byte stays zero, so the
        // top bit of the 24-bit sample becomes the sign of the result.
        Assert.Equal(unchecked((int)0xCCBBAA00), Reader.GetInt24(s));
        Assert.Equal(0, Reader.GetByte(s));
        // Three bytes are read, but the closing zero is not part of the returned text.
        Assert.Equal("hi", Reader.GetString(s, 3));
    }
}
