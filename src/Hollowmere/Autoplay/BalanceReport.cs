using System.Globalization;
using System.Text;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Imaging;
using Hollowmere.Engine.Storage;
using Hollowmere.Persistence;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Autoplay;

/// <summary>
/// What a bot run tells the people who tune the level curve: a row per level-up (from the bot's
/// own level-up reports, the same ones its log prints) and what came into the inventory each
/// simulated minute. <see cref="Write"/> leaves <c>balance.csv</c> and <c>balance.png</c> in a folder.
/// </summary>
public sealed class BalanceReport
{
    public const string CSV_FILE = "balance.csv";
    public const string CHART_FILE = "balance.png";

    /// <summary>The resources the inventory stores, in the order of the CSV's columns.</summary>
    public static readonly Type[] Stored =
    [
        Type.Wood, Type.Stone, Type.Mushroom, Type.Pumpkin,
        Type.CorruptedWood, Type.CorruptedStone, Type.CorruptedMushroom, Type.CorruptedPumpkin, Type.Fish,
    ];

    /// <param name="SincePrevious">Simulated seconds since the row before, or since the run began for the first row.</param>
    /// <param name="Inventory">The stored count of each of <see cref="Stored"/> at that moment.</param>
    public sealed record Row(LevelUp LevelUp, double SincePrevious, int[] Inventory);

    private readonly List<Row> _rows = new();
    private readonly List<int[]> _gathered = new();
    private readonly int[] _lastCounts = new int[Stored.Length];
    private AutoplayBot? _bot;
    private double _previousAt;

    public IReadOnlyList<Row> Rows => _rows;

    /// <summary>For each simulated minute from zero, how much of each of <see cref="Stored"/> came in.</summary>
    public IReadOnlyList<int[]> GatheredPerMinute => _gathered;

    /// <summary>Simulated seconds when the report stopped listening (the end of the chart's time axis).</summary>
    public double EndedAt { get; private set; }

    /// <summary>The Cauldron had reached its last level when the report stopped listening: no level is still to come.</summary>
    public bool Finished { get; private set; }

    private static double Now => World.Current?.Time.UnscaledTime ?? 0d;

    /// <summary>Listens to the bot's level-ups and the inventory; call once the game scene is loaded.</summary>
    public void Attach(AutoplayBot bot)
    {
        _bot = bot;
        bot.LevelledUp += OnLevelUp;
        GameEvents.OnResourceAmountChanged += OnResource;
        _previousAt = EndedAt = Now;
        for (int i = 0; i < Stored.Length; i++) _lastCounts[i] = Math.Max(0, SaveController.inventoryData.GetResourceCount(Stored[i]));
    }

    public void Detach()
    {
        if (_bot == null) return;
        _bot.LevelledUp -= OnLevelUp;
        GameEvents.OnResourceAmountChanged -= OnResource;
        Finished = _bot.Finished;
        _bot = null;
        EndedAt = Now;
    }

    private void OnLevelUp(LevelUp levelUp)
    {
        var inventory = new int[Stored.Length];
        for (int i = 0; i < Stored.Length; i++) inventory[i] = SaveController.inventoryData.GetResourceCount(Stored[i]);
        _rows.Add(new Row(levelUp, levelUp.SimulatedSeconds - _previousAt, inventory));
        _previousAt = levelUp.SimulatedSeconds;
    }

    private void OnResource(Type type, bool positive)
    {
        int i = Array.IndexOf(Stored, type);
        if (i < 0) return;
        int count = SaveController.inventoryData.GetResourceCount(type);
        int gained = count - _lastCounts[i];
        _lastCounts[i] = count;
        if (!positive || gained <= 0) return;
        int minute = (int)(Now / 60d);
        while (_gathered.Count <= minute) _gathered.Add(new int[Stored.Length]);
        _gathered[minute][i] += gained;
    }

    public string Csv()
    {
        var csv = new StringBuilder("building,level,simulated_s,since_previous_s");
        foreach (var type in Stored) csv.Append(',').Append(ColumnName(type));
        csv.Append(",followers_converted,trades\n");
        foreach (var row in _rows)
        {
            var l = row.LevelUp;
            csv.Append(Field(l.Building)).Append(',').Append(l.Level.ToString(CultureInfo.InvariantCulture))
                .Append(',').Append(l.SimulatedSeconds.ToString("F1", CultureInfo.InvariantCulture))
                .Append(',').Append(row.SincePrevious.ToString("F1", CultureInfo.InvariantCulture));
            foreach (int n in row.Inventory) csv.Append(',').Append(n.ToString(CultureInfo.InvariantCulture));
            csv.Append(',').Append(l.FollowersConverted.ToString(CultureInfo.InvariantCulture))
                .Append(',').Append(l.Trades.ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        return csv.ToString();
    }

    /// <summary>Writes both files into <paramref name="folder"/>, creating it; each file is replaced whole or not at all.</summary>
    public void Write(string folder)
    {
        Directory.CreateDirectory(folder);
        AtomicFile.WriteAllText(Path.Combine(folder, CSV_FILE), Csv());
        PngWriter.Write(BalanceChart.Draw(this), Path.Combine(folder, CHART_FILE));
    }

    /// <summary>CorruptedWood → corrupted_wood.</summary>
    private static string ColumnName(Type type)
    {
        var name = new StringBuilder();
        foreach (char c in type.ToString())
        {
            if (char.IsUpper(c) && name.Length > 0) name.Append('_');
            name.Append(char.ToLowerInvariant(c));
        }
        return name.ToString();
    }

    /// <summary>A building's name as one CSV field, quoted when it holds a comma, quote or line break.</summary>
    private static string Field(string text) =>
        text.AsSpan().IndexOfAny(",\"\n\r") < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
}
