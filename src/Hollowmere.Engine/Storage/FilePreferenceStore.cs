using System.Globalization;
using System.Text;
using System.Text.Json;
using Hollowmere.Engine.Diagnostics;

namespace Hollowmere.Engine.Storage;

/// <summary>
/// The preference store kept in one JSON file. A save writes a temporary file beside it, flushes
/// it to disk and renames it over the old one, so a crash mid-write leaves the old file whole. A
/// file that cannot be read is moved aside under a new name (never over an earlier one) and the
/// store starts empty, with a log line.
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const string FILE_NAME = "preferences.json";
    private const int FORMAT_VERSION = 1;

    public FilePreferenceStore(string path)
    {
        FilePath = Path.GetFullPath(path);
        Load();
    }

    public string FilePath { get; }

    /// <summary>Where the unreadable file was moved, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    public static FilePreferenceStore InFolder(string folder) => new(Path.Combine(folder, FILE_NAME));

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string problem;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            if (TryParse(bytes, out problem)) return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        Values.Clear();
        MovedAsidePath = MoveAside();
        Log.Warning($"[Prefs] {FilePath} could not be read ({problem}); it was moved to {MovedAsidePath ?? "(nowhere: the move failed)"} and the game starts from empty preferences.");
    }

    private bool TryParse(byte[] bytes, out string problem)
    {
        problem = "";
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { problem = "the top level is not an object"; return false; }
            if (!root.TryGetProperty("version", out var ver) || ver.ValueKind != JsonValueKind.Number || ver.GetInt32() != FORMAT_VERSION)
            { problem = $"'version' is not {FORMAT_VERSION}"; return false; }
            if (!root.TryGetProperty("entries", out var entries) || entries.ValueKind != JsonValueKind.Object)
            { problem = "'entries' is missing or not an object"; return false; }

            foreach (var entry in entries.EnumerateObject())
            {
                var e = entry.Value;
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("type", out var type) || !e.TryGetProperty("value", out var value))
                { problem = $"entry '{entry.Name}' has no type and value"; return false; }
                switch (type.GetString())
                {
                    case "string" when value.ValueKind == JsonValueKind.String:
                        Values[entry.Name] = PreferenceValue.Of(value.GetString()!);
                        break;
                    case "int" when value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i):
                        Values[entry.Name] = PreferenceValue.Of(i);
                        break;
                    case "float" when value.ValueKind == JsonValueKind.Number:
                        Values[entry.Name] = PreferenceValue.Of(value.GetSingle());
                        break;
                    case "float" when value.ValueKind == JsonValueKind.String && float.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                        Values[entry.Name] = PreferenceValue.Of(f); // NaN and infinities
                        break;
                    default:
                        problem = $"entry '{entry.Name}' has a bad type or value";
                        return false;
                }
            }
            return true;
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return false;
        }
    }

    private string? MoveAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 1000; n++)
        {
            var candidate = $"{FilePath}.unreadable-{stamp}{(n == 0 ? "" : "-" + n)}";
            if (File.Exists(candidate)) continue;
            try
            {
                File.Move(FilePath, candidate, overwrite: false);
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

    public override void Save()
    {
        if (!IsDirty) return;
        try
        {
            AtomicFile.Write(FilePath, WriteJson);
            IsDirty = false;
            WriteCount++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep the changes in memory and dirty, so the next flush tries again.
            Log.Error($"[Prefs] Could not write {FilePath}: {e.Message}");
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
