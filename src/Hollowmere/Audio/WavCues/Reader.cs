using System.Text;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Audio.WavCues;

/// <summary>
/// Reads the header, format, data size, cue points and the labels (matched to cues by id) of a wave (or broadcast-wave)
/// file, for authoring the music's section markers. A damaged file never throws: the reader logs
/// what is wrong and where, and returns what it read up to there.
/// </summary>
public static class Reader
{
    private const int MAX_CHUNKS = 1001;
    private const int CUE_POINT_BYTES = 24;

    public static Metadata? GetMetadata(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error("Couldn't locate file: " + path);
            return null;
        }
        var ext = Path.GetExtension(path);
        if (ext != ".wav" && ext != ".bwf")
        {
            Log.Warning("Only extensions .wav and .bwf are supported for reading metadata: " + path);
            return null;
        }

        var meta = new Metadata { filename = Path.GetFileName(path) };
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            ReadChunks(stream, meta, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read wave file {path}: {e.Message}");
        }
        meta.duration = meta.sampleRate == 0 ? 0f : (float)meta.sampleCount / meta.sampleRate;
        return meta;
    }

    private static void ReadChunks(Stream s, Metadata meta, string path)
    {
        int chunks = 0;
        while (s.Position < s.Length)
        {
            if (++chunks > MAX_CHUNKS)
            {
                Log.Error("Cancelled infinite loop upon reading wave file metadata...");
                return;
            }
            long start = s.Position;
            if (s.Length - start < 8)
            {
                Log.Warning($"{path}: {s.Length - start} stray bytes at offset {start} are too short for a chunk header; ignored.");
                return;
            }
            string id = GetString(s, 4).ToUpperInvariant();
            uint size = GetUInt(s, 4);
            long next = start + 8 + size + (size % 2);

            if (id == "RIFF")
            {
                meta.fileBytes = size + 8;
                meta.riffTypeID = GetString(s, 4);
                continue; // the form's sub-chunks follow directly
            }
            if (start + 8 + size > s.Length)
            {
                Log.Warning($"{path}: chunk '{id.Trim()}' at offset {start} says {size} bytes but the file ends {s.Length - start - 8} bytes later; reading what is there.");
            }
            try
            {
                switch (id)
                {
                    case "FMT ": ReadFormat(s, meta); break;
                    case "DATA":
                        meta.sampleCount = meta.channelCount == 0 || meta.bitRate < 8 ? 0u : size / (meta.bitRate / 8) / meta.channelCount;
                        break;
                    case "CUE ": ReadCues(s, meta, size, path, start); break;
                    case "LIST": ReadList(s, meta, size, start + 8 + size, path); break;
                }
            }
            catch (EndOfStreamException)
            {
                Log.Error($"{path}: chunk '{id.Trim()}' at offset {start} is cut off by the end of the file; the metadata stops there.");
                return;
            }
            if (next <= start) return; // cannot happen with an unsigned size; a guard against a stuck loop
            s.Position = Math.Min(next, s.Length);
        }
    }

    private static void ReadFormat(Stream s, Metadata meta)
    {
        meta.compressionCode = GetUInt(s, 2);
        meta.channelCount = GetUInt(s, 2);
        meta.sampleRate = GetUInt(s, 4);
        meta.avgBytesPerSec = GetUInt(s, 4);
        meta.blockAlign = GetUInt(s, 2);
        meta.bitRate = GetUInt(s, 2);
    }

    private static void ReadCues(Stream s, Metadata meta, uint size, string path, long start)
    {
        uint count = GetUInt(s, 4);
        // A count larger than the chunk can hold is damage; keep only the points that are there.
        // The chunk's size is itself read from the file, so the bytes really left cap it too: a
        // 48-byte file claiming four billion bytes of cues must not reserve room for them.
        long room = Math.Min((long)size - 4, s.Length - s.Position);
        uint fits = room <= 0 ? 0u : (uint)(room / CUE_POINT_BYTES);
        if (count > fits)
        {
            Log.Warning($"{path}: the cue chunk at offset {start} claims {count} cue points but has room for {fits}; reading {fits}.");
            count = fits;
        }
        meta.cues = new List<Cue>((int)count);
        for (uint i = 0; i < count; i++)
        {
            var cue = new Cue
            {
                ID = GetUInt(s, 4),
                position = GetUInt(s, 4),
                dataChunkID = GetUInt(s, 4),
            };
            Skip(s, 12);
            meta.cues.Add(cue);
        }
    }

    private static void ReadList(Stream s, Metadata meta, uint size, long end, string path)
    {
        if (size < 4) return;
        string listType = GetString(s, 4).ToUpperInvariant();
        if (listType != "ADTL") return;
        end = Math.Min(end, s.Length);
        while (s.Position + 8 <= end)
        {
            long subStart = s.Position;
            string subId = GetString(s, 4).ToUpperInvariant();
            uint t = GetUInt(s, 4);
            if (subId == "LABL" && meta.cues != null && t >= 4)
            {
                uint cueId = GetUInt(s, 4);
                string text = GetString(s, (int)Math.Min(t - 4, (uint)Math.Max(0, end - s.Position)));
                // A label names the cue whose id it carries; labels need not come in the cues' order.
                var cue = FindCue(meta.cues, cueId);
                if (cue != null) cue.name = text;
                else Log.Warning($"{path}: label \"{text}\" at offset {subStart} names cue {cueId}, which the cue chunk does not have; ignored.");
            }
            s.Position = subStart + 8 + t + (t % 2);
        }
    }

    private static Cue? FindCue(List<Cue> cues, uint id)
    {
        for (int i = 0; i < cues.Count; i++)
            if (cues[i].ID == id) return cues[i];
        return null;
    }

    // ---- primitive readers (little-endian) --------------------------------------------------

    public static uint GetUInt(Stream s, int byteCount)
    {
        uint v = 0;
        for (int i = 0; i < byteCount; i++) v |= (uint)GetByte(s) << (8 * i);
        return v;
    }

    private static void Skip(Stream s, int bytes)
    {
        if (s.Position + bytes > s.Length) throw new EndOfStreamException();
        s.Position += bytes;
    }

    public static byte GetByte(Stream s)
    {
        int b = s.ReadByte();
        if (b < 0) throw new EndOfStreamException();
        return (byte)b;
    }

    public static short GetInt16(Stream s) => (short)GetUInt(s, 2);

    /// <summary>Three bytes as the upper three bytes of a 32-bit value.</summary>
    public static int GetInt24(Stream s) => (int)(GetUInt(s, 3) << 8);

    public static int GetInt32(Stream s) => (int)GetUInt(s, 4);

    public static float GetFloat(Stream s) => BitConverter.Int32BitsToSingle(GetInt32(s));

    /// <summary>Text of <paramref name="byteCount"/> bytes as UTF-8, without NUL characters at either end.</summary>
    public static string GetString(Stream s, int byteCount)
    {
        if (byteCount <= 0) return "";
        var bytes = new byte[byteCount];
        int read = 0;
        while (read < byteCount)
        {
            int n = s.Read(bytes, read, byteCount - read);
            if (n <= 0) throw new EndOfStreamException();
            read += n;
        }
        return Encoding.UTF8.GetString(bytes).Trim('\0');
    }
}
