/*
 * Turns WAV bytes into a clip of float samples. Reading by path loads the file and hands it to the
 * in-memory Read, which checks the 12-byte header and walks the chunks until it meets the data.
 * Decode then validates the format values and converts the samples. The format chunk has to come
 * before the data chunk, because its values are needed to decode it. Refusals are thrown as one
 * exception type, which is what TryRead turns into a message.
 */
using System.Buffers.Binary;

namespace Hollowmere.Engine.Audio;

/// <summary>
/// Reads RIFF/WAVE files into clips: integer PCM of 8, 16, 24 or 32 bits and float PCM of 32 or
/// 64 bits, mono or stereo, also in the extensible format. Anything else is refused with a
/// <see cref="WavFormatException"/> whose message says what the file holds instead.
/// </summary>
public static class WavReader
{
    private const ushort FORMAT_PCM = 1;
    private const ushort FORMAT_FLOAT = 3;
    private const ushort FORMAT_EXTENSIBLE = 0xFFFE;

    /// <summary>
    /// File access errors are rethrown as WavFormatException, so callers can handle an unreadable
    /// file and a malformed one alike.
    /// </summary>
    public static AudioClip Read(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WavFormatException($"'{path}': cannot read the file: {e.Message}");
        }
        return Read(bytes, Path.GetFileNameWithoutExtension(path), path);
    }

    /// <summary>
    /// On failure the clip is null and the error holds the message. Exceptions other than
    /// WavFormatException still reach the caller.
    /// </summary>
    public static bool TryRead(string path, out AudioClip? clip, out string error)
    {
        try
        {
            clip = Read(path);
            error = "";
            return true;
        }
        catch (WavFormatException e)
        {
            clip = null;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Reads a whole file held in memory; <paramref name="source"/> names it in error messages.</summary>
    public static AudioClip Read(ReadOnlySpan<byte> file, string clipName, string? source = null)
    {
        source ??= clipName;
        if (file.Length < 12) Fail(source, $"is {file.Length} bytes long, too short for a WAV header");
        if (!Id(file, 0, "RIFF")) Fail(source, $"is not a RIFF file (it starts with '{Printable(file[..4])}')");
        if (!Id(file, 8, "WAVE")) Fail(source, $"is a RIFF file of type '{Printable(file.Slice(8, 4))}', not WAVE");

        bool haveFormat = false;
        ushort format = 0, channels = 0, bits = 0, blockAlign = 0;
        uint rate = 0;
        int pos = 12;
        // A chunk header takes 8 bytes, four of id and four of size; fewer bytes left over end the
        // walk.
        while (pos + 8 <= file.Length)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(pos + 4, 4));
            int body = pos + 8;
            // Held as a long because the chunk size is unsigned 32-bit and may be larger than an
            // int can hold.
            long available = file.Length - body;

            // Id upper-cases the file's bytes before comparing, so the usual lower-case "fmt "
            // matches.
            if (Id(file, pos, "FMT "))
            {
                if (size < 16 || available < 16) Fail(source, $"has a format chunk of {size} bytes; it needs at least 16");
                var fmt = file.Slice(body, 16);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FORMAT_EXTENSIBLE)
                {
                    // The real format code is the first two bytes of the sub-format GUID.
                    if (size < 40 || available < 40) Fail(source, "has an extensible format chunk shorter than 40 bytes");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(file.Slice(body + 24, 2));
                }
                haveFormat = true;
            }
            else if (Id(file, pos, "DATA"))
            {
                if (!haveFormat) Fail(source, "has its data chunk before any format chunk");
                if (size > available) Fail(source, $"has a data chunk of {size} bytes but the file ends {available} bytes after its start");
                // The check above limits the size to the bytes present, so the cast to int cannot
                // overflow. Chunks after the data are not looked at.
                return Decode(file.Slice(body, (int)size), source, clipName, format, channels, rate, bits, blockAlign);
            }
            // Chunks are padded to an even length, so a size of 5 moves on by 6. The sum is a long
            // because a huge size would overflow an int and could send the position backwards.
            long next = (long)body + size + (size & 1);
            if (next > file.Length) break;
            pos = (int)next;
        }
        Fail(source, haveFormat ? "has no data chunk" : "has no format chunk");
        // Never reached, since Fail throws, but the compiler needs a return here.
        return null!;
    }

    /// <summary>
    /// The checks come first because later steps rely on them: channels and bytes per sample are
    /// used as divisors, and the bit depths let through are just those the conversion handles,
    /// leaving 64-bit float for its last case.
    /// </summary>
    private static AudioClip Decode(ReadOnlySpan<byte> data, string source, string name, ushort format, ushort channels, uint rate, ushort bits, ushort blockAlign)
    {
        if (channels is < 1 or > 2) Fail(source, $"has {channels} channels; only mono and stereo are supported");
        if (rate is 0 or > 384_000) Fail(source, $"has a sample rate of {rate} Hz");
        bool isFloat = format == FORMAT_FLOAT;
        if (format != FORMAT_PCM && !isFloat) Fail(source, $"uses compression code {format}; only PCM (1) and float (3) are supported");
        if (isFloat ? bits is not (32 or 64) : bits is not (8 or 16 or 24 or 32))
            Fail(source, $"has {bits}-bit {(isFloat ? "float" : "integer")} samples, which are not supported");
        int bytesPerSample = bits / 8;
        if (blockAlign != bytesPerSample * channels)
            Fail(source, $"has a block size of {blockAlign} bytes where {channels} channel(s) of {bits} bits need {bytesPerSample * channels}");

        // Whole samples only: 7 bytes of 16-bit stereo hold 3 samples, and the next step cuts that
        // to 2, one full frame.
        int count = data.Length / bytesPerSample;
        count -= count % channels; // a torn last frame is dropped
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // Integers are divided by half their range, giving -1 to about 1. 8-bit samples are
            // unsigned around 128, so 0 gives -1 and 255 about 0.992. The 24-bit bytes go to the
            // top of an int and are shifted back down to carry the sign, so FF FF FF becomes -1
            // before the division. Float samples are not clamped.
            samples[i] = (bits, isFloat) switch
            {
                (8, false) => (s[0] - 128) / 128f,
                (16, false) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (24, false) => ((s[2] << 24 | s[1] << 16 | s[0] << 8) >> 8) / 8388608f,
                (32, false) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (32, true) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => (float)BinaryPrimitives.ReadDoubleLittleEndian(s),
            };
        }
        return new AudioClip(name, samples, channels, (int)rate);
    }

    /// <summary>
    /// The id must be four upper-case characters, and the caller must make sure that four bytes
    /// exist at that place.
    /// </summary>
    private static bool Id(ReadOnlySpan<byte> file, int at, string id)
    {
        for (int i = 0; i < 4; i++)
            if (char.ToUpperInvariant((char)file[at + i]) != id[i]) return false;
        return true;
    }

    /// <summary>
    /// Bytes outside printable ASCII become '?', so binary data does not garble the error message.
    /// </summary>
    private static string Printable(ReadOnlySpan<byte> bytes)
    {
        Span<char> chars = stackalloc char[bytes.Length];
        for (int i = 0; i < bytes.Length; i++) chars[i] = bytes[i] is >= 32 and < 127 ? (char)bytes[i] : '?';
        return new string(chars);
    }

    /// <summary>
    /// Always throws, so code after a failed check does not run and later lines can rely on the
    /// checked values.
    /// </summary>
    private static void Fail(string source, string problem) => throw new WavFormatException($"'{source}' {problem}.");
}
