using System.Text.Json;
using System.Text.Json.Serialization;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.Storage;

namespace Hollowmere.Desktop;

/// <summary>
/// The window's size and fullscreen state, kept in "window.json" in the data folder so the next
/// launch opens the window as the player left it. It lives apart from the game's documents: a
/// progress reset keeps it, and a broken file only costs the default window.
/// </summary>
internal sealed record WindowPlacement
{
    public const string FILE_NAME = "window.json";
    public const int MIN_WIDTH = 640;
    public const int MIN_HEIGHT = 360;
    public const int MAX_SIDE = 8192;

    public static readonly WindowPlacement Default = new() { Width = Screen.DEFAULT_WIDTH, Height = Screen.DEFAULT_HEIGHT };

    [JsonPropertyName("width")] public int Width { get; init; }
    [JsonPropertyName("height")] public int Height { get; init; }
    [JsonPropertyName("fullscreen")] public bool Fullscreen { get; init; }

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    /// <summary>The stored placement, or the default one (with a warning naming the file) when it is missing parts or unreadable.</summary>
    public static WindowPlacement Load(string dataDir)
    {
        var path = Path.Combine(dataDir, FILE_NAME);
        if (!File.Exists(path)) return Default;
        try
        {
            var stored = JsonSerializer.Deserialize<WindowPlacement>(File.ReadAllText(path), Json);
            if (stored != null && IsValidSize(stored.Width, stored.Height)) return stored;
            Log.Warning($"[Window] {path}: the stored size is missing or outside {MIN_WIDTH}x{MIN_HEIGHT} to {MAX_SIDE}x{MAX_SIDE}; the window opens at its default size.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning($"[Window] {path} could not be read ({e.Message}); the window opens at its default size.");
        }
        return Default;
    }

    /// <summary>Writes the placement atomically; a failure is a warning, as the game itself is not hurt by it.</summary>
    public void Save(string dataDir)
    {
        var path = Path.Combine(dataDir, FILE_NAME);
        try
        {
            AtomicFile.WriteAllText(path, JsonSerializer.Serialize(this, Json));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[Window] {path} could not be written ({e.Message}); the window size is not remembered.");
        }
    }

    public static bool IsValidSize(int width, int height) =>
        width >= MIN_WIDTH && height >= MIN_HEIGHT && width <= MAX_SIDE && height <= MAX_SIDE;
}
