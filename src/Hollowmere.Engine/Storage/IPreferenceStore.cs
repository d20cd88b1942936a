namespace Hollowmere.Engine.Storage;

/// <summary>
/// Strings, ints and floats by key, as a platform preference store keeps them. A key holds one
/// value of one kind; setting another kind replaces it, and reading a key as the wrong kind gives
/// the default. Sets change memory; <see cref="Save"/> writes.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();

    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);

    void SetString(string key, string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);

    /// <summary>True when memory holds changes not yet written.</summary>
    bool IsDirty { get; }

    /// <summary>Writes the store now if it has changes.</summary>
    void Save();

    /// <summary>Why the store cannot write at the moment (changes stay in memory); none while it saves.</summary>
    string? SaveProblem { get; }

    /// <summary>
    /// Keeps a copy of a document that could not be read as it stood, outside the store (so later
    /// writes never touch it); returns where it went, or none when it could not be kept.
    /// </summary>
    string? KeepBackup(string key, string text);
}
