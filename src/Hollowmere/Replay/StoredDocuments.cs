using System.Security.Cryptography;
using System.Text;
using Hollowmere.Engine.Storage;
using Hollowmere.Publisher;

namespace Hollowmere.Replay;

/// <summary>
/// The files in the data folder that carry the player's state into the next run: the preference
/// store (and its last good copy), the SDK's settings and its cached remote configuration. A
/// recording starts from them and a replay ends by hashing them.
/// </summary>
public static class StoredDocuments
{
    private const string REMOTE_CONFIG_PREFIX = "GameConfig_";

    public static bool IsDocument(string fileName) =>
        fileName == FilePreferenceStore.FILE_NAME
        || fileName == FilePreferenceStore.FILE_NAME + FilePreferenceStore.LAST_GOOD_SUFFIX
        || fileName == Tarnwick.SETTINGS_FILE.TrimStart('/')
        || (fileName.StartsWith(REMOTE_CONFIG_PREFIX, StringComparison.Ordinal) && !fileName.EndsWith(".tmp", StringComparison.Ordinal));

    /// <summary>The documents in <paramref name="folder"/> by file name (none when the folder does not exist).</summary>
    public static SortedDictionary<string, byte[]> Read(string folder)
    {
        var docs = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (!Directory.Exists(folder)) return docs;
        foreach (var path in Directory.GetFiles(folder))
        {
            var name = Path.GetFileName(path);
            if (IsDocument(name)) docs[name] = File.ReadAllBytes(path);
        }
        return docs;
    }

    /// <summary>Puts the documents into <paramref name="folder"/>, as they were when the recording began.</summary>
    public static void Write(string folder, IReadOnlyDictionary<string, byte[]> docs)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, bytes) in docs)
        {
            if (!IsDocument(name) || name != Path.GetFileName(name)) throw new InvalidDataException($"'{name}' is not a stored document's name");
            AtomicFile.Write(Path.Combine(folder, name), s => s.Write(bytes));
        }
    }

    /// <summary>SHA-256 over every document's name and bytes, in name order, as lower-case hex.</summary>
    public static string Hash(string folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (name, bytes) in Read(folder))
        {
            sha.AppendData(Encoding.UTF8.GetBytes(name));
            sha.AppendData([0]);
            sha.AppendData(BitConverter.GetBytes((long)bytes.Length));
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    /// <summary>The documents as one header text: name, then the bytes in base 64, a line each.</summary>
    public static string Encode(IReadOnlyDictionary<string, byte[]> docs)
    {
        var sb = new StringBuilder();
        foreach (var (name, bytes) in docs) sb.Append(name).Append(' ').Append(Convert.ToBase64String(bytes)).Append('\n');
        return sb.ToString();
    }

    public static SortedDictionary<string, byte[]> Decode(string text)
    {
        var docs = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            int space = line.IndexOf(' ');
            if (space <= 0) throw new InvalidDataException("a stored document has no name");
            try { docs[line[..space]] = Convert.FromBase64String(line[(space + 1)..]); }
            catch (FormatException) { throw new InvalidDataException($"the stored document '{line[..space]}' is damaged"); }
        }
        return docs;
    }
}
