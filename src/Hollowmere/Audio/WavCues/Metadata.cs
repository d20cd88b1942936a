/*
 * Carries what Reader.GetMetadata learns about a wave file and turns it into text. The reader sets
 * the file name first, fills in values as it meets each chunk and works out the duration last, so
 * values from chunks it never reached keep their defaults.
 */
using System.Globalization;
using System.Text;

namespace Hollowmere.Audio.WavCues;

/// <summary>What the cue reader found in a wave file's header, format, data, cue and label chunks.</summary>
public sealed class Metadata
{
    public string filename = "";
    public float duration;
    /// <summary>
    /// The RIFF size field plus the 8 header bytes it leaves out: 36 gives 44.
    /// </summary>
    public uint fileBytes;
    public string riffTypeID = "";
    public uint compressionCode;
    public uint channelCount;
    public uint sampleRate;
    public uint avgBytesPerSec;
    public uint blockAlign;
    /// <summary>
    /// Bits per sample, not per second; the reader divides it by 8 for the sample's bytes.
    /// </summary>
    public uint bitRate;
    /// <summary>
    /// Samples per channel: 176400 data bytes at 16 bits in 2 channels give 44100. Stays 0 if the
    /// data chunk precedes the format.
    /// </summary>
    public uint sampleCount;
    public int maxSampleValue;
    /// <summary>
    /// Null until a cue chunk is read; labels met before then are dropped.
    /// </summary>
    public List<Cue>? cues;

    /// <summary>A description for the music authoring tool, one value a line.</summary>
    public string GetAllMetadataAsString()
    {
        var sb = new StringBuilder();
        sb.Append(filename).Append('\n');
        sb.Append("Duration: ").Append(duration.ToString(CultureInfo.InvariantCulture)).Append(" s\n");
        sb.Append("Size: ").Append(fileBytes).Append('\n');
        sb.Append("Riff type ID: ").Append(riffTypeID).Append('\n');
        sb.Append("Compression code: ").Append(compressionCode).Append('\n');
        sb.Append("Channel count: ").Append(channelCount).Append('\n');
        sb.Append("Sample rate: ").Append(sampleRate).Append('\n');
        sb.Append("Avg bytes per sec: ").Append(avgBytesPerSec).Append('\n');
        sb.Append("Block align: ").Append(blockAlign).Append('\n');
        sb.Append("Bitrate: ").Append(bitRate).Append('\n');
        sb.Append("Sample count: ").Append(sampleCount).Append('\n');
        // Null and empty lists both count as no cues.
        if (cues is { Count: > 0 })
        {
            sb.Append("Cues:\n");
            foreach (var c in cues)
                sb.Append(string.Format(CultureInfo.InvariantCulture, " - ID: {0} - Name: {1} - Position: {2} - dataChunkID: {3}", c.ID, c.name, c.position, c.dataChunkID)).Append('\n');
        }
        else
        {
            sb.Append("No cues");
        }
        return sb.ToString();
    }
}
