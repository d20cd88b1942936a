using System.Globalization;
using System.Text.RegularExpressions;
using Hollowmere.Core;
using Newtonsoft.Json;

namespace Hollowmere.Data;

/// <summary>
/// Reads the designer data under content/: game_data.json, buildings/&lt;name&gt;.json and
/// balances/&lt;id&gt;/&lt;name&gt;.json. Reading is strict: an unknown member, an unknown enum
/// name, a wrong type, a null, a missing required field or file, or a value out of its range stops the
/// start with a <see cref="ContentException"/> naming the file, the JSON path and the problem.
/// </summary>
public static partial class ContentLoader
{
    public const string FOLDER = "content";
    public const string GAME_DATA_FILE = "game_data.json";
    public const string BUILDINGS_FOLDER = "buildings";
    public const string BALANCES_FOLDER = "balances";

    private static readonly JsonSerializerSettings Strict = new()
    {
        MissingMemberHandling = MissingMemberHandling.Error,
        ContractResolver = new StrictContractResolver(),
        ObjectCreationHandling = ObjectCreationHandling.Replace,
        Converters = { new StrictEnumConverter(), new StrictStringConverter() },
        CheckAdditionalContent = true,
        FloatParseHandling = FloatParseHandling.Double,
    };

    /// <summary>
    /// The content folder: beside the program (builds copy it there), else the nearest one above
    /// the working folder (a checkout).
    /// </summary>
    public static string LocateRoot()
    {
        var besideProgram = Path.Combine(AppContext.BaseDirectory, FOLDER);
        if (File.Exists(Path.Combine(besideProgram, GAME_DATA_FILE))) return besideProgram;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FOLDER);
            if (File.Exists(Path.Combine(candidate, GAME_DATA_FILE))) return candidate;
        }
        throw new ContentException($"{FOLDER}/{GAME_DATA_FILE}", "$",
            $"the content folder was found neither beside the program ({besideProgram}) nor above the working folder");
    }

    public static GameContent Load(string root)
    {
        var database = Read<GameResourcesData>(root, GAME_DATA_FILE);
        ContentValidator.Check(database, Relative(GAME_DATA_FILE));

        var buildings = ReadFolder(root, BUILDINGS_FOLDER);
        if (buildings.Count == 0)
            throw new ContentException(Relative(BUILDINGS_FOLDER + "/"), "$", "there is no building data; the game needs one file per building");

        if (!buildings.ContainsKey(CAULDRON))
            throw new ContentException(Relative(BUILDINGS_FOLDER + "/" + CAULDRON + ".json"), "$", "the file is missing; the Cauldron stands at the centre of every island");

        database.balances = ReadBalances(root, buildings);
        database.effects = ReadEffects(root, database);
        var content = new GameContent(database, buildings);
        content.Layout = Content.Buildings.BuildingLayout.Load(root, content);

        var sounds = Read<Audio.Design.SoundBankData>(root, Audio.Design.SoundBank.FILE);
        Audio.Design.SoundBank.Check(sounds, Relative(Audio.Design.SoundBank.FILE));
        ContentValidator.CheckSoundNames(database, sounds, Relative(GAME_DATA_FILE));
        content.Sounds = sounds;
        return content;
    }

    /// <summary>The building data that the Cauldron, the game's level, is made of.</summary>
    public const string CAULDRON = "Cauldron";

    /// <summary>The effects the game plays by name, and that every name the game data gives has a look.</summary>
    private static Dictionary<string, EffectLook> ReadEffects(string root, GameResourcesData database)
    {
        var file = Read<EffectsFile>(root, EffectsFile.FILE);
        var shown = Relative(EffectsFile.FILE);
        foreach (var (name, look) in file.effects)
        {
            if (look == null) throw new ContentException(shown, $"$.effects.{name}", "a look is null");
            if (look.FindProblem() is { } p) throw new ContentException(shown, $"$.effects.{name}.{p.Member}", p.Problem);
        }
        foreach (var (member, name) in database.NamedEffects())
        {
            if (string.IsNullOrEmpty(name) || file.effects.ContainsKey(name)) continue;
            throw new ContentException(Relative(GAME_DATA_FILE), "$." + member, $"there is no effect '{name}' in {shown}");
        }
        foreach (var name in Content.Effects.BUILT_IN)
            if (!file.effects.ContainsKey(name))
                throw new ContentException(shown, "$.effects", $"the game plays '{name}', which has no look here");
        return file.effects;
    }

    private static Dictionary<string, BuildingData> ReadFolder(string root, string folder)
    {
        var result = new Dictionary<string, BuildingData>(StringComparer.Ordinal);
        var dir = Path.Combine(root, folder);
        if (!Directory.Exists(dir)) return result;
        foreach (var path in Directory.GetFiles(dir, "*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
            var data = Read<BuildingData>(root, relative);
            data.Name = Path.GetFileNameWithoutExtension(path);
            ContentValidator.Check(data, Relative(relative));
            result.Add(data.Name, data);
        }
        return result;
    }

    /// <summary>Folder balances/&lt;id&gt; holds balance id's replacements; ids without a folder are empty balances.</summary>
    private static BuildingRequirementBalance[] ReadBalances(string root, Dictionary<string, BuildingData> buildings)
    {
        var dir = Path.Combine(root, BALANCES_FOLDER);
        if (!Directory.Exists(dir)) return [];
        var byId = new SortedDictionary<int, BuildingRequirementBalance>();
        foreach (var sub in Directory.GetDirectories(dir))
        {
            var folderName = Path.GetFileName(sub);
            var relativeFolder = $"{BALANCES_FOLDER}/{folderName}";
            if (!int.TryParse(folderName, NumberStyles.None, CultureInfo.InvariantCulture, out int id) || id <= 0)
                throw new ContentException(Relative(relativeFolder), "$", "a balance folder is named by its balance id, a whole number from 1 (id 0 is the designer data)");

            var datas = ReadFolder(root, relativeFolder);
            foreach (var name in datas.Keys)
            {
                if (!buildings.ContainsKey(name))
                    throw new ContentException(Relative($"{relativeFolder}/{name}.json"), "$", $"there is no building '{name}' in {FOLDER}/{BUILDINGS_FOLDER} for this balance to replace");
            }
            byId[id] = new BuildingRequirementBalance { datas = datas.Values.ToArray() };
        }
        if (byId.Count == 0) return [];
        var balances = new BuildingRequirementBalance[byId.Keys.Max() + 1];
        for (int i = 0; i < balances.Length; i++) balances[i] = byId.GetValueOrDefault(i) ?? new BuildingRequirementBalance();
        return balances;
    }

    internal static T Read<T>(string root, string relative) where T : class
    {
        var shown = Relative(relative);
        var path = Path.Combine(root, relative);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ContentException(shown, "$", "the file is missing", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(shown, "$", "the file cannot be read: " + e.Message, e);
        }
        if (string.IsNullOrWhiteSpace(text)) throw new ContentException(shown, "$", "the file is empty");

        try
        {
            CheckTokens(text, shown);
            return JsonConvert.DeserializeObject<T>(text, Strict)
                ?? throw new ContentException(shown, "$", $"expected an object of {typeof(T).Name}, found null");
        }
        catch (JsonException e)
        {
            var (jsonPath, line) = e switch
            {
                JsonSerializationException s => (s.Path, s.LineNumber),
                JsonReaderException r => (r.Path, r.LineNumber),
                _ => (null, 0),
            };
            var where = string.IsNullOrEmpty(jsonPath) ? "$" : "$." + jsonPath;
            var problem = LocationSuffix().Replace(e.Message, "").TrimEnd();
            // A missing or null required member is reported at its object; point at the member itself.
            var required = RequiredMember().Match(problem);
            if (required.Success) where += "." + required.Groups[1].Value;
            if (line > 0) problem += string.Create(CultureInfo.InvariantCulture, $" (line {line})");
            throw new ContentException(shown, where, problem, e);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException or InvalidOperationException)
        {
            // The serialiser's own faults on odd input are still a wrong file, never a crash.
            throw new ContentException(shown, "$", "the file cannot be read: " + e.Message, e);
        }
    }

    internal static string Relative(string relative) => $"{FOLDER}/{relative}";

    /// <summary>
    /// What the serialiser lets pass: NaN and Infinity read as numbers, a number past a float's
    /// range reads as an infinity (either would pass a range check written as "not less than" and
    /// break play later), and a member named twice in one object silently keeps the last.
    /// </summary>
    private static void CheckTokens(string text, string shown)
    {
        using var reader = new JsonTextReader(new StringReader(text)) { FloatParseHandling = FloatParseHandling.Double, DateParseHandling = DateParseHandling.None };
        var members = new Stack<HashSet<string>>();
        while (reader.Read())
        {
            switch (reader.TokenType)
            {
                case JsonToken.StartObject: members.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                case JsonToken.EndObject: members.Pop(); break;
                case JsonToken.PropertyName when !members.Peek().Add((string)reader.Value!):
                    throw new ContentException(shown, "$." + reader.Path, string.Create(CultureInfo.InvariantCulture, $"'{reader.Value}' is given twice in one object (line {reader.LineNumber})"));
                case JsonToken.Float when reader.Value is double d && !(double.IsFinite(d) && Math.Abs(d) <= float.MaxValue):
                    throw new ContentException(shown, string.IsNullOrEmpty(reader.Path) ? "$" : "$." + reader.Path, string.Create(CultureInfo.InvariantCulture,
                        $"{(double.IsFinite(d) ? "a number this large" : d.ToString(CultureInfo.InvariantCulture))} is not a usable number (line {reader.LineNumber})"));
            }
        }
    }

    // Newtonsoft appends "Path 'x', line 1, position 2." to its messages; the exception says it better.
    [GeneratedRegex(@"\s*Path '[^']*'(, line \d+, position \d+)?\.?$")]
    private static partial Regex LocationSuffix();

    [GeneratedRegex(@"^Required property '([^']+)'")]
    private static partial Regex RequiredMember();
}
