using System.Globalization;
using System.Text.Json;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Engine.Storage;

/// <summary>
/// The preference store kept in one JSON file. A save writes a temporary file beside it, flushes
/// it to disk and renames it over the old one, so a crash mid-write leaves the old file whole.
///
/// After the first good read of a run the file is copied once to a last-good copy beside it. A
/// file that cannot be read (damaged text, a size no save reaches, a folder or device in its
/// place) is moved aside under a new name (never over an earlier one) and the last-good copy, when
/// there is one, brings the progress back; otherwise the store starts empty. A file the game may
/// not read is left alone and nothing is written over it: the game runs without saving.
/// </summary>
public sealed partial class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FILE_NAME = "preferences.json";
    public const string LAST_GOOD_SUFFIX = ".last-good";
    public const string BACKUP_FOLDER = "backups";

    /// <summary>Far past any real save (a full island is a few hundred kilobytes); larger is damage.</summary>
    public const long MAX_FILE_BYTES = 32L * 1024 * 1024;

    /// <summary>Backups kept per document; older ones are deleted as new ones come.</summary>
    public const int BACKUPS_KEPT = 3;

    private const int FORMAT_VERSION = 1;

    private string? _readProblem;
    private bool _writeWarned;

    public FilePreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }
    public string LastGoodPath => FilePath + LAST_GOOD_SUFFIX;
    public string BackupFolder => Path.Combine(Path.GetDirectoryName(FilePath)!, BACKUP_FOLDER);

    /// <summary>Where the unreadable file was moved, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>True when the progress came back from the last-good copy because the file was damaged.</summary>
    public bool RestoredFromLastGood { get; private set; }

    /// <summary>How many writes failed; lets tests see the retries back off.</summary>
    public int FailedWriteCount { get; private set; }

    public override string? SaveProblem => _readProblem ?? base.SaveProblem;

    public static FilePreferenceStore InFolder(string folder) => new(Path.Combine(folder, FILE_NAME));

    // ---- reading ----------------------------------------------------------------------------

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            SetAside("a folder stands where the save file belongs");
            return;
        }
        if (!File.Exists(FilePath)) return;

        var (bytes, problem, denied) = ReadBounded(FilePath);
        if (denied)
        {
            // Overwriting a file we may not read would destroy progress we cannot see.
            _readProblem = $"{FilePath} cannot be read ({problem})";
            Log.Error($"[Prefs] {FilePath} cannot be read ({problem}); the game runs without saving so the file is not overwritten. Fix its permissions to save again.");
            return;
        }
        if (bytes != null && TryParse(bytes, Values, out problem))
        {
            KeepLastGood(bytes);
            return;
        }
        SetAside(problem);
    }

    /// <summary>Moves the damaged file aside and brings the last-good copy back when there is one.</summary>
    private void SetAside(string problem)
    {
        Values.Clear();
        MovedAsidePath = MoveAside();
        var moved = MovedAsidePath ?? "(nowhere: the move failed)";
        if (MovedAsidePath == null)
        {
            // Writing would go over something that is not our file (a device, a folder we cannot move).
            _readProblem = $"{FilePath} is damaged and could not be moved aside";
        }

        var (bytes, _, _) = File.Exists(LastGoodPath) ? ReadBounded(LastGoodPath) : (null, "", false);
        if (bytes != null && TryParse(bytes, Values, out _))
        {
            RestoredFromLastGood = true;
            IsDirty = MovedAsidePath != null;
            Log.Warning($"[Prefs] {FilePath} could not be read ({problem}); it was moved to {moved} and the progress was restored from the last good copy {LastGoodPath}.");
            return;
        }
        Values.Clear();
        Log.Warning($"[Prefs] {FilePath} could not be read ({problem}); it was moved to {moved} and the game starts from empty preferences.");
    }

    /// <summary>
    /// The file's bytes, read no further than the cap; a device or pipe reports no length, so it
    /// is never opened (a pipe would block, /dev/zero would never end).
    /// </summary>
    private static (byte[]? Bytes, string Problem, bool Denied) ReadBounded(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // A link's own length is that of its target's name: look at what it points to.
            if (info.LinkTarget != null) info = info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo ?? info;
            if (!info.Exists) return (null, "the file is a link to nothing readable", false);
            if (info.Length == 0) return (null, "the file is empty or not a regular file", false);
            if (info.Length > MAX_FILE_BYTES) return (null, $"{info.Length} bytes is more than any save", false);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new byte[info.Length];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = stream.Read(buffer, read, buffer.Length - read);
                if (n <= 0) break;
                read += n;
            }
            if (read != buffer.Length) Array.Resize(ref buffer, read);
            return (buffer, "", false);
        }
        catch (UnauthorizedAccessException e) { return (null, e.Message, true); }
        catch (Exception e) when (e is IOException or NotSupportedException or ArgumentException)
        {
            return (null, e.Message, false);
        }
    }

    /// <summary>Parses the store file into <paramref name="into"/>; any fault at all is reported, never thrown.</summary>
    private static bool TryParse(byte[] bytes, Dictionary<string, PreferenceValue> into, out string problem)
    {
        problem = "";
        into.Clear();
        // An editor may save the file with a byte-order mark; it is not damage.
        var span = bytes.AsMemory();
        if (span.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) span = span[3..];
        try
        {
            using var doc = JsonDocument.Parse(span);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "the top level is not an object"; return false; }
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number
                || !ver.TryGetInt32(out int version) || version != FORMAT_VERSION)
            { problem = $"'version' is not {FORMAT_VERSION}"; return false; }
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            { problem = "'entries' is missing or not an object"; return false; }

            foreach (var entry in entries.EnumerateObject())
            {
                var e = entry.Value;
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var type) || !e.TryGetProperty("value", out var value)
                    || type.ValueKind != JsonValueKind.String)
                { problem = $"entry '{Shorten(entry.Name)}' has no type and value"; return false; }
                switch (type.GetString())
                {
                    case "string" when value.ValueKind == JsonValueKind.String:
                        into[entry.Name] = PreferenceValue.Of(value.GetString()!);
                        break;
                    case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                        into[entry.Name] = PreferenceValue.Of(i);
                        break;
                    case "float" when value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f):
                        into[entry.Name] = PreferenceValue.Of(f);
                        break;
                    case "float" when value.ValueKind == JsonValueKind.String && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float g):
                        into[entry.Name] = PreferenceValue.Of(g); // NaN and infinities
                        break;
                    default:
                        problem = $"entry '{Shorten(entry.Name)}' has a bad type or value";
                        return false;
                }
            }
            return true;
        }
        catch (Exception e)
        {
            // Invalid UTF-8 or a lone surrogate surface as other exceptions than JsonException;
            // whatever the reader throws, the file is damaged, and the game still starts.
            problem = $"not a readable store file: {Shorten(e.Message)}";
            into.Clear();
            return false;
        }
    }

    /// <summary>At most 200 characters of something read from a damaged file, for a log line.</summary>
    public static string Shorten(string text, int max = 200) =>
        text.Length <= max ? text : string.Concat(text.AsSpan(0, max), "…");

    private void KeepLastGood(byte[] bytes)
    {
        try
        {
            AtomicFile.Write(LastGoodPath, s => s.Write(bytes, 0, bytes.Length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Prefs] Could not keep a last good copy at {LastGoodPath}: {e.Message}");
        }
    }

    private string? MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            var candidate = $"{FilePath}.unreadable-{stamp}{(n == 0 ? "" : "-" + n)}";
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                if (Directory.Exists(FilePath)) Directory.Move(FilePath, candidate);
                else File.Move(FilePath, candidate, overwrite: false);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // Someone took the name between the check and the move: try the next.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"[Prefs] Could not move {FilePath} aside: {e.Message}");
                return null;
            }
        }
        return null;
    }

    // ---- backups ----------------------------------------------------------------------------

    /// <summary>
    /// Writes the text to a new file in the backups folder beside the store, never over an earlier
    /// one, and keeps only the newest <see cref="BACKUPS_KEPT"/> of that key.
    /// </summary>
    public override string? KeepBackup(string key, string text)
    {
        var safe = string.Concat(key.Select(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' ? c : '_'));
        if (safe.Length == 0) safe = "_";
        try
        {
            Directory.CreateDirectory(BackupFolder);
            var existing = Backups(safe);
            if (existing.Count > 0 && File.ReadAllText(existing[^1]) == text) return existing[^1];
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            // Numbered after the newest of the same second, so the names keep sorting by age.
            int n = 0;
            var prefix = $"{safe}-{stamp}-";
            if (existing.Count > 0 && Path.GetFileName(existing[^1]).StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(Path.GetFileNameWithoutExtension(existing[^1]).AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int last))
                n = last + 1;
            string path;
            do path = Path.Combine(BackupFolder, string.Create(CultureInfo.InvariantCulture, $"{prefix}{n++:D3}.json"));
            while (File.Exists(path));
            AtomicFile.WriteAllText(path, text);
            var all = Backups(safe);
            for (int i = 0; i < all.Count - BACKUPS_KEPT; i++) File.Delete(all[i]);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Prefs] Could not keep a backup of \"{key}\" in {BackupFolder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The backups of a key, oldest first: the names sort by their time stamp and count.</summary>
    private List<string> Backups(string safeKey) =>
        Directory.GetFiles(BackupFolder, safeKey + "-*.json")
            .Where(p => BackupName().IsMatch(Path.GetFileName(p)[(safeKey.Length + 1)..]))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();

    [System.Text.RegularExpressions.GeneratedRegex(@"^\d{8}-\d{6}-\d{3,}\.json$")]
    private static partial System.Text.RegularExpressions.Regex BackupName();

    // ---- writing ----------------------------------------------------------------------------

    public override void Save()
    {
        if (!IsDirty || _readProblem != null) return;
        try
        {
            AtomicFile.Write(FilePath, WriteJson);
            IsDirty = false;
            WriteCount++;
            if (WriteProblem != null) Log.Info($"[Prefs] {FilePath} is written again.");
            WriteProblem = null;
            _writeWarned = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            // Keep the changes in memory and dirty, so a later flush tries again; one warning per
            // run of failures, not one a frame.
            WriteProblem = e.Message;
            FailedWriteCount++;
            if (!_writeWarned) Log.Warning($"[Prefs] Could not write {FilePath}: {e.Message.TrimEnd('.')}. Progress is kept in memory and the write is tried again.");
            _writeWarned = true;
        }
    }

    private void WriteJson(Stream stream)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        w.WriteStartObject();
        w.WriteNumber("version", FORMAT_VERSION);
        w.WriteStartObject("entries");
        foreach (var key in Values.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            var v = Values[key];
            w.WriteStartObject(key);
            switch (v.Kind)
            {
                case PreferenceKind.String:
                    w.WriteString("type", "string");
                    w.WriteString("value", v.Text);
                    break;
                case PreferenceKind.Int:
                    w.WriteString("type", "int");
                    w.WriteNumber("value", v.Int);
                    break;
                default:
                    w.WriteString("type", "float");
                    if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                    else w.WriteString("value", v.Float.ToString(CultureInfo.InvariantCulture));
                    break;
            }
            w.WriteEndObject();
        }
        w.WriteEndObject();
        w.WriteEndObject();
    }
}
