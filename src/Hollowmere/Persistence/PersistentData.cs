using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Storage;
using Newtonsoft.Json;

namespace Hollowmere.Persistence;

/// <summary>
/// The game's layer over the preference store: whole records stored as JSON under one fixed set of
/// encoder settings, and the list of every key written in this process, itself stored under
/// "STORED_KEYS".
/// </summary>
public static class PersistentData
{
    public const string STORED_KEYS = "STORED_KEYS";

    private static JsonSerializerSettings? serializerSettings;
    private static readonly List<string> storedKeys = new();

    /// <summary>The preference store of the running world.</summary>
    public static IPreferenceStore Store => World.Current.Preferences;

    // ---- key-value operations ------------------------------------------------------------

    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the key; the stored-keys list is left as it is.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void SetString(string key, string value)
    {
        Store.SetString(key, value);
        AddToStoredKeys(key);
    }

    public static string GetString(string key, string dv) => Store.HasKey(key) ? Store.GetString(key, dv) : dv;

    public static void SetInt(string key, int v)
    {
        Store.SetInt(key, v);
        AddToStoredKeys(key);
    }

    public static int GetInt(string key, int dv) => Store.GetInt(key, dv);

    public static void SetFloat(string key, float v)
    {
        Store.SetFloat(key, v);
        AddToStoredKeys(key);
    }

    public static float GetFloat(string key, float dv) => Store.GetFloat(key, dv);

    public static IReadOnlyList<string> GetStoredKeys() => storedKeys;

    public static void ClearStoredKeys()
    {
        storedKeys.Clear();
        Store.DeleteKey(STORED_KEYS);
    }

    // ---- JSON records --------------------------------------------------------------------

    public static JsonSerializerSettings GetSerializerSettings() => serializerSettings ??= new JsonSerializerSettings
    {
        Formatting = Formatting.None,
        NullValueHandling = NullValueHandling.Ignore,
        DefaultValueHandling = DefaultValueHandling.IgnoreAndPopulate,
        ContractResolver = new OrderedContractResolver(),
        CheckAdditionalContent = true,
        MissingMemberHandling = MissingMemberHandling.Ignore,
    };

    public static string Serialize(object obj) => JsonConvert.SerializeObject(obj, GetSerializerSettings());

    /// <summary>A new record decoded from the text; throws <see cref="JsonDecodeException"/> when the text is not such a record.</summary>
    public static T Deserialize<T>(string text) where T : class => Deserialize<T>(text, null);

    /// <summary>
    /// As <see cref="Deserialize{T}(string)"/>; members the record does not have are still ignored,
    /// and their JSON paths are added to <paramref name="unknownMembers"/> when it is given.
    /// </summary>
    public static T Deserialize<T>(string text, List<string>? unknownMembers) where T : class
    {
        T? record;
        try
        {
            record = JsonConvert.DeserializeObject<T>(text, unknownMembers == null ? GetSerializerSettings() : ReportingSettings(unknownMembers));
        }
        catch (Exception e) when (e is JsonException or ArgumentException or FormatException or InvalidCastException
                                       or OverflowException or InvalidOperationException)
        {
            // Whatever the text holds, the caller meets one kind of failure: this document is damaged.
            throw new JsonDecodeException(e.Message, e);
        }
        // "null" and empty text decode to nothing; a record is always wanted.
        return record ?? throw new JsonDecodeException(text.Trim().Length == 0 ? "the document is empty" : "the document is null");
    }

    private const string UNKNOWN_MEMBER = "Could not find member";

    /// <summary>The document settings, but a member the record lacks is noted and skipped instead of silently dropped.</summary>
    private static JsonSerializerSettings ReportingSettings(List<string> unknownMembers)
    {
        var shared = GetSerializerSettings();
        return new JsonSerializerSettings
        {
            Formatting = shared.Formatting,
            NullValueHandling = shared.NullValueHandling,
            DefaultValueHandling = shared.DefaultValueHandling,
            ContractResolver = shared.ContractResolver,
            CheckAdditionalContent = shared.CheckAdditionalContent,
            MissingMemberHandling = MissingMemberHandling.Error,
            Error = (_, args) =>
            {
                if (args.ErrorContext.Handled || args.ErrorContext.Error is not JsonSerializationException e
                    || !e.Message.StartsWith(UNKNOWN_MEMBER, StringComparison.Ordinal)) return;
                unknownMembers.Add(string.IsNullOrEmpty(e.Path) ? args.ErrorContext.Member?.ToString() ?? "?" : e.Path);
                args.ErrorContext.Handled = true;
            },
        };
    }

    /// <summary>
    /// Stores the record's JSON under the key, then adds the key to the stored-keys list. The text
    /// is made before anything is written, so a record that cannot be encoded leaves the stored
    /// document as it was.
    /// </summary>
    public static bool SaveJsonData(object obj, string key)
    {
        string text;
        try
        {
            text = Serialize(obj);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            Log.Error($"[Save] Could not encode \"{key}\"; the stored document is kept: {e.Message}");
            return false;
        }
        Store.SetString(key, text);
        AddToStoredKeys(key);
        return true;
    }

    /// <summary>The stored record, or a new one with its constructor defaults when the key is absent.</summary>
    public static T LoadJsonData<T>(string key) where T : class, new() =>
        HasKey(key) ? LoadJsonDataWithoutDefault<T>(key) : new T();

    /// <summary>The stored record, or "{}" decoded (every member at its type default) when the key is absent.</summary>
    public static T LoadJsonDataWithoutDefault<T>(string key) where T : class =>
        Deserialize<T>(HasKey(key) ? Store.GetString(key, "{}") : "{}");

    private static void AddToStoredKeys(string key)
    {
        if (storedKeys.Contains(key)) return;
        storedKeys.Add(key);
        SaveJsonData(storedKeys, STORED_KEYS);
    }

    /// <summary>Forgets the keys written so far, as a new process would; for a restart in one process.</summary>
    internal static void ResetForNewProcess() => storedKeys.Clear();
}
