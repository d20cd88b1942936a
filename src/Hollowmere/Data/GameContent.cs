namespace Hollowmere.Data;

/// <summary>The designer data of one run: the game data, one building data per building by name, the layout and the sounds.</summary>
public sealed class GameContent
{
    public GameContent(GameResourcesData database, IReadOnlyDictionary<string, BuildingData> buildings)
    {
        this.database = database;
        Buildings = buildings;
    }

    public readonly GameResourcesData database;

    public IReadOnlyDictionary<string, BuildingData> Buildings { get; }

    /// <summary>Where the buildings stand; read and checked with the rest, so a fault stops the start, not the scene.</summary>
    public Content.Buildings.BuildingLayout? Layout { get; internal set; }

    /// <summary>The sound recipes by name, checked against every name the game data uses.</summary>
    public Audio.Design.SoundBankData? Sounds { get; internal set; }

    /// <summary>The content loaded by <see cref="LoadDefault"/> (or set by the program); kept for the process.</summary>
    public static GameContent? Current { get; set; }

    /// <summary>Loads the content folder found by <see cref="ContentLoader.LocateRoot"/> once per process.</summary>
    public static GameContent LoadDefault() => Current ??= ContentLoader.Load(ContentLoader.LocateRoot());

    public BuildingData? GetBuilding(string name) => Buildings.GetValueOrDefault(name);
}
