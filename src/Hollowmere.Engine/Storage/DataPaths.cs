namespace Hollowmere.Engine.Storage;

/// <summary>Where the game keeps its files: the user data folder, or a folder given on the command line.</summary>
public static class DataPaths
{
    public const string GAME_FOLDER = "Hollowmere";

    /// <summary>
    /// The user data folder: $XDG_DATA_HOME/Hollowmere (else ~/.local/share/Hollowmere) on Linux,
    /// the local application data folder elsewhere.
    /// </summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, GAME_FOLDER);
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, ".local", "share", GAME_FOLDER);
        }
        if (OperatingSystem.IsMacOS())
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return Path.Combine(home, "Library", "Application Support", GAME_FOLDER);
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), GAME_FOLDER);
    }
}
