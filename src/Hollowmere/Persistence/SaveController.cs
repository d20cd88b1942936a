using Hollowmere.Audio;
using Hollowmere.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Quality;

namespace Hollowmere.Persistence;

/// <summary>
/// The stored progress of the game: five records held for the whole process, each one JSON
/// document under its own key. They are loaded once, on first use, and written back whole when a
/// caller asks; nothing is written while <see cref="GameManager.SavingDisabled"/> is set.
/// </summary>
public static partial class SaveController
{
    public const string SAVE_DATA = "SAVE_DATA";
    public const string SETTINGS_DATA = "SETTINGS_DATA";
    public const string INVENTORY_DATA = "INVENTORY_DATA";
    public const string PLAYER_DATA = "PLAYER_DATA";

    /// <summary>The largest level a saved level may hold; no island has more.</summary>
    public const int MAX_LEVEL = 1000;

    private static bool initialized;

    // Never null: the defaults stand until the first load replaces them.
    private static Data _data = new();
    private static SettingsData _settings = new();
    private static InventoryData _inventory = new();
    private static PlayerData _player = new();
    private static LevelSave _level = new();

    public static bool IsInitialized => initialized;

    /// <summary>When the previous run last wrote the documents (whole Unix seconds; 0 on a first launch).</summary>
    public static long PreviousSaveTime { get; private set; }

    /// <summary>General progress; loads the store first when needed.</summary>
    public static Data data
    {
        get
        {
            if (!initialized) Initialize();
            return _data;
        }
    }

    /// <summary>Resources and tools; loads the store first when needed.</summary>
    public static InventoryData inventoryData
    {
        get
        {
            if (!initialized) Initialize();
            return _inventory;
        }
    }

    public static SettingsData Settings => _settings;
    public static PlayerData Player => _player;
    public static LevelSave Level => _level;

    /// <summary>Loads every document (or its defaults) once, then writes them all back.</summary>
    public static void Initialize()
    {
        if (initialized) return;
        initialized = true;
        Load();
        PreviousSaveTime = _player.lastSaveTime;
        Save();
    }

    /// <summary>Writes all five documents, in a fixed order.</summary>
    public static void Save()
    {
        if (!GameManager.SavingDisabled) _player.lastSaveTime = Util.GameTime.Now;
        SaveData();
        SaveInventoryData();
        SavePlayerData();
        SaveSettings();
        Write(_level, LevelSave.KEY);
    }

    public static void SaveData() => Write(_data, SAVE_DATA);
    public static void SaveInventoryData() => Write(_inventory, INVENTORY_DATA);
    public static void SavePlayerData() => Write(_player, PLAYER_DATA);
    public static void SaveSettings() => Write(_settings, SETTINGS_DATA);

    private static void Write(object record, string key)
    {
        if (GameManager.SavingDisabled) return;
        PersistentData.SaveJsonData(record, key);
    }

    private static void Load()
    {
        _data = LoadRecord<Data>(SAVE_DATA);
        _settings = LoadRecord<SettingsData>(SETTINGS_DATA);
        _inventory = LoadRecord<InventoryData>(INVENTORY_DATA);
        _level = LoadRecord<LevelSave>(LevelSave.KEY).OnLoad();
        _player = LoadRecord<PlayerData>(PLAYER_DATA);
        SavedValueLimits.Apply(_data, _inventory, _player, _level);
        ApplySettings();
    }

    /// <summary>
    /// One document, read on its own. A document that cannot be decoded gives the record's
    /// defaults; one with members the record does not know is read without them. Either way the
    /// player is told, with the document and what was wrong, and the old text is kept as a backup
    /// beside the store before the save that follows replaces it.
    /// </summary>
    private static T LoadRecord<T>(string key) where T : class, new()
    {
        if (!PersistentData.HasKey(key)) return new T();
        var store = PersistentData.Store;
        var text = store.GetString(key, "");
        var unknown = new List<string>();
        try
        {
            var record = PersistentData.Deserialize<T>(text, unknown);
            if (unknown.Count > 0)
            {
                var backup = store.KeepBackup(key, text) ?? "nowhere (the backup failed)";
                foreach (var member in unknown.Take(MAX_MEMBERS_NAMED))
                    Log.Warning($"[Save] The stored \"{key}\" has a member the game does not know, \"{Shorten(member)}\"; it is left out and its value lost from the next save. The old text is kept in {backup}.");
                if (unknown.Count > MAX_MEMBERS_NAMED)
                    Log.Warning($"[Save] The stored \"{key}\" has {unknown.Count - MAX_MEMBERS_NAMED} more members the game does not know.");
            }
            return record;
        }
        catch (JsonDecodeException e)
        {
            var backup = store.KeepBackup(key, text) ?? "nowhere (the backup failed)";
            Log.Warning($"[Save] The stored \"{key}\" could not be read ({Shorten(e.Message)}); it starts from defaults and the old text is kept in {backup}.");
            return new T();
        }
    }

    private const int MAX_MEMBERS_NAMED = 5;

    /// <summary>At most the first 200 characters of something read from a damaged document.</summary>
    internal static string Shorten(string text) => Engine.Storage.FilePreferenceStore.Shorten(text);

    private static void ApplySettings()
    {
        AudioManager.soundVolume = _settings.soundsOn ? 1f : 0f;
        AudioManager.musicVolume = _settings.musicOn ? 1f : 0f;
        AudioManager.RefreshMusicState();
        HapticFeedback.RefreshHapticSettings();
    }

    /// <summary>Back to the state of a fresh process; for a restart in one process.</summary>
    internal static void ResetForNewProcess()
    {
        initialized = false;
        PreviousSaveTime = 0;
        _data = new();
        _settings = new();
        _inventory = new();
        _player = new();
        _level = new();
    }
}
