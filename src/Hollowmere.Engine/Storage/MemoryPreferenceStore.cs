/*
 * Holds typed values in one dictionary and tracks through a dirty flag whether they differ from
 * what was last saved. The setters funnel into one private method that raises the flag only on a
 * real change, and the deletes raise it only when something was removed. Save does nothing while
 * the flag is down, so a derived store that overrides it has to lower the flag itself after a good
 * write.
 */
namespace Hollowmere.Engine.Storage;

/// <summary>A preference store that lives in memory only; the base of the file store.</summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// A derived store may fill this directly while loading; that bypasses Set, so loaded values do
    /// not count as changes.
    /// </summary>
    protected readonly Dictionary<string, PreferenceValue> Values = new(StringComparer.Ordinal);

    public bool IsDirty { get; protected set; }

    /// <summary>How many times the store has been written; lets tests count writes.</summary>
    public int WriteCount { get; protected set; }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (Values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        if (Values.Count == 0) return;
        Values.Clear();
        IsDirty = true;
    }

    public string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;

    public void SetString(string key, string value) => Set(key, PreferenceValue.Of(value ?? ""));
    public void SetInt(string key, int value) => Set(key, PreferenceValue.Of(value));
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Of(value));

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Equality covers the kind too: int 1 over float 1 is a change, while NaN over NaN is not,
        // since record equality uses float.Equals.
        if (Values.TryGetValue(key, out var old) && old.Equals(value)) return;
        Values[key] = value;
        IsDirty = true;
    }

    /// <summary>
    /// A live view, not a snapshot: adding a key while enumerating it makes the enumeration throw.
    /// </summary>
    public IEnumerable<string> Keys => Values.Keys;

    /// <summary>Why the last write failed; none after a good one.</summary>
    public string? WriteProblem { get; protected set; }

    public virtual string? SaveProblem => WriteProblem;

    /// <summary>The backups kept, oldest first, as key and text.</summary>
    public List<(string Key, string Text)> KeptBackups { get; } = new();

    public virtual string? KeepBackup(string key, string text)
    {
        KeptBackups.Add((key, text));
        return $"backup {KeptBackups.Count} of \"{key}\" in memory";
    }

    public virtual void Save()
    {
        if (!IsDirty) return;
        IsDirty = false;
        WriteCount++;
    }
}

public enum PreferenceKind { String, Int, Float }

/// <summary>
/// Only the field matching Kind carries the value; Of leaves the others null or zero, so equal
/// values compare equal.
/// </summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, string? Text, int Int, float Float)
{
    public static PreferenceValue Of(string text) => new(PreferenceKind.String, text, 0, 0f);
    public static PreferenceValue Of(int value) => new(PreferenceKind.Int, null, value, 0f);
    public static PreferenceValue Of(float value) => new(PreferenceKind.Float, null, 0, value);
}
