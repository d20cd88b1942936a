using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Hollowmere.Engine.Core;

namespace Hollowmere.Replay;

/// <summary>
/// What a recording needs to replay exactly, kept at its start: a hash of the content folder, the
/// program's build, the seed of the game's random numbers and the stored documents it began from.
/// A replay with other content or another build would drift, so it stops and says which differs.
/// </summary>
public static class RecordingHeader
{
    public const string CONTENT = "content";
    public const string VERSION = "version";
    public const string SEED = "seed";
    public const string DOCUMENTS = "documents";
    public const string BALANCE = "balance";
    public const string SCENE = "scene";

    /// <summary>Whether the developer menu was in the game: its buttons are input like any other, so the replay needs it too.</summary>
    public const string DEV = "dev";
    public const string CONTENT_FILES = "content.files";

    public static Dictionary<string, string> Build(string contentRoot, IReadOnlyDictionary<string, byte[]> documents, int seed)
    {
        var header = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [CONTENT] = ContentHash(contentRoot),
            [CONTENT_FILES] = string.Join('\n', ContentFiles(contentRoot).Select(f => f.Relative + " " + f.Hash)),
            [VERSION] = ProgramVersion,
            [SEED] = seed.ToString(CultureInfo.InvariantCulture),
            [DOCUMENTS] = StoredDocuments.Encode(documents),
        };
        return header;
    }

    /// <summary>Why this program cannot replay the recording, or none when it can.</summary>
    public static string? Mismatch(IReadOnlyDictionary<string, string> header, string contentRoot, string file)
    {
        foreach (var key in new[] { CONTENT, VERSION, SEED, DOCUMENTS })
            if (!header.ContainsKey(key)) return $"{file} has no '{key}' in its header; it cannot be replayed.";
        if (header[VERSION] != ProgramVersion)
            return $"{file} was recorded by another version of the program ({header[VERSION]}; this is {ProgramVersion}); it would not replay the same.";
        var content = ContentHash(contentRoot);
        if (header[CONTENT] != content)
            return $"{file} was recorded with other content ({ChangedFiles(header, contentRoot)}); it would not replay the same.";
        if (!int.TryParse(header[SEED], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            return $"{file} has a damaged seed '{header[SEED]}'.";
        return null;
    }

    public static int Seed(IReadOnlyDictionary<string, string> header) => int.Parse(header[SEED], CultureInfo.InvariantCulture);

    /// <summary>
    /// The version and the identity of the game and engine builds: the same source builds the same
    /// identities, any change to the code changes them.
    /// </summary>
    public static string ProgramVersion { get; } = MakeVersion();

    private static string MakeVersion()
    {
        var game = typeof(RecordingHeader).Assembly;
        var version = game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? game.GetName().Version?.ToString() ?? "0";
        var ids = game.ManifestModule.ModuleVersionId.ToString("N")[..8] + typeof(World).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..8];
        return version + " build " + ids;
    }

    /// <summary>SHA-256 over every content file's relative path and hash, in path order.</summary>
    public static string ContentHash(string root)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var (relative, hash) in ContentFiles(root))
            sha.AppendData(Encoding.UTF8.GetBytes(relative + " " + hash + "\n"));
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    private static List<(string Relative, string Hash)> ContentFiles(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .Select(p => (Relative: Path.GetRelativePath(root, p).Replace('\\', '/'), Hash: Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(p)))))
            .OrderBy(f => f.Relative, StringComparer.Ordinal)
            .ToList();

    /// <summary>Names the content files that differ from the recording's, a few at most.</summary>
    private static string ChangedFiles(IReadOnlyDictionary<string, string> header, string root)
    {
        var then = new Dictionary<string, string>(StringComparer.Ordinal);
        if (header.TryGetValue(CONTENT_FILES, out var listing))
            foreach (var line in listing.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                int space = line.LastIndexOf(' ');
                if (space > 0) then[line[..space]] = line[(space + 1)..];
            }
        var now = ContentFiles(root).ToDictionary(f => f.Relative, f => f.Hash, StringComparer.Ordinal);
        var changed = new List<string>();
        foreach (var (name, hash) in now.OrderBy(n => n.Key, StringComparer.Ordinal))
        {
            if (!then.TryGetValue(name, out var old)) changed.Add(name + " is new");
            else if (old != hash) changed.Add(name + " differs");
        }
        foreach (var name in then.Keys.Where(n => !now.ContainsKey(n)).OrderBy(n => n, StringComparer.Ordinal)) changed.Add(name + " is gone");
        if (changed.Count == 0) return "the content folder " + root + " hashes differently";
        var shown = string.Join(", ", changed.Take(5));
        return changed.Count > 5 ? $"{shown} and {changed.Count - 5} more in {root}" : $"{shown} in {root}";
    }
}
