/*
 * Feeds randomly damaged inputs to the game's readers and collects every breach in one list of
 * failures. One seeded Random passes through five phases in turn; each takes a valid original,
 * damages a copy with one of the two Mutate overloads and hands the read to Check. Check judges
 * the exception type and the memory allocated, and adds a line to the list instead of stopping.
 * The disk-based phases work in a temporary directory owned by the test instance, which Dispose
 * deletes.
 */
using System.Text;
using Hollowmere.Audio.WavCues;
using Hollowmere.Content;
using Hollowmere.Data;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Storage;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Fuzz;

/// <summary>
/// Mutated store files, documents, content files, remote configurations and wave files fed to
/// their readers: each either reads or fails in its one documented way, and none allocates
/// without bound. The seed is fixed, so a failure names an input that can be replayed.
/// </summary>
public sealed class DamagedInputFuzzTests : GameTest
{
    /// <summary>
    /// The limit is 64 MiB, or 67,108,864 bytes, and applies to a single read, not to the whole
    /// run.
    /// </summary>
    private const long MAX_ALLOCATION = 64L * 1024 * 1024;
    private const int SEED = 15;

    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("hollowmere-fuzz-");

    /// <summary>
    /// This body runs after the base constructor, so the silent sink replaces one set there.
    /// Thousands of damaged inputs would otherwise fill the output with expected messages.
    /// </summary>
    public DamagedInputFuzzTests() => Log.Sink = static (_, _) => { };

    public override void Dispose()
    {
        _dir.Delete(recursive: true);
        base.Dispose();
    }

    [Fact]
    public void NoDamagedInputThrowsAnythingButTheDocumentedFailureOrAllocatesWithoutBound()
    {
        // All phases draw from this one generator, so their order and counts are part of what the
        // seed reproduces. Changing the count of one phase, or an original it mutates, gives
        // different inputs to the phases after it.
        var random = new Random(SEED);
        var failures = new List<string>();

        // Sized to take about ten seconds in all on a developer machine.
        FuzzStoreFiles(random, 3000, failures);
        FuzzDocuments(random, 12000, failures);
        FuzzContentFiles(random, 2000, failures);
        FuzzRemoteConfigurations(random, 3000, failures);
        FuzzWaveFiles(random, 8000, failures);

        // The assertion comes only after all phases, so one run can report several problems; the
        // message is cut to the first ten.
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    /// <summary>Runs one read; an exception that is not <paramref name="documented"/>, or too much allocation, is a failure.</summary>
    private static void Check(List<string> failures, string what, string input, Type? documented, Action read)
    {
        // This counter only grows and covers the current thread, so the difference includes memory
        // already collected again but not work a reader does on other threads.
        long before = GC.GetAllocatedBytesForCurrentThread();
        try
        {
            read();
        }
        catch (Exception e) when (documented != null && documented.IsInstanceOfType(e))
        {
        }
        catch (Exception e)
        {
            // With documented null this branch takes every exception, so such a reader must not
            // throw at all. Otherwise it takes only types that are neither the documented one nor
            // derived from it.
            failures.Add($"{what}: {e.GetType().Name}: {e.Message} for input {Shown(input)}");
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        if (allocated > MAX_ALLOCATION) failures.Add($"{what}: allocated {allocated} bytes for input {Shown(input)}");
    }

    /// <summary>
    /// Keeps a report readable when a mutation has inserted a token of thousands of characters; the
    /// caller's label still carries the iteration number.
    /// </summary>
    private static string Shown(string input) => input.Length <= 300 ? input : input[..300] + "…";

    // ---- inputs ---------------------------------------------------------------------------

    private void FuzzStoreFiles(Random random, int count, List<string> failures)
    {
        // The store gets a folder of its own, so the clean-up below can search it by pattern
        // without meeting the other phases' files.
        var path = Path.Combine(_dir.FullName, "store", FilePreferenceStore.FILE_NAME);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var good = new FilePreferenceStore(path);
        good.SetString(SaveController.SAVE_DATA, """{"corruptionLevel":3}""");
        good.SetString(SaveController.INVENTORY_DATA, """{"TradesData":{"fishTrades":1},"acquiredTools":[1,2],"wood":12}""");
        good.SetInt("QUALITY_SETTINGS", 2);
        good.SetFloat("VOLUME", 0.5f);
        good.Save();
        // The valid original is written by the store itself, with string, int and float entries,
        // so the mutations start from the real file format.
        var original = File.ReadAllBytes(path);

        for (int i = 0; i < count; i++)
        {
            var bytes = Mutate(random, original);
            File.WriteAllBytes(path, bytes);
            Check(failures, $"store file #{i}", Encoding.UTF8.GetString(bytes), null, () =>
            {
                var store = new FilePreferenceStore(path);
                // Some mutations leave a readable file, and its values may then stay. Once the
                // file has been moved aside, keys are acceptable only if they came from the
                // last-good copy. The exception thrown here is not a documented one, so Check
                // records it as a failure.
                if (store.MovedAsidePath != null && store.Keys.Any() && !store.RestoredFromLastGood)
                    throw new InvalidOperationException("a damaged file was moved aside but values were kept from it");
            });
            // Files moved aside would otherwise pile up over the iterations and slow each
            // directory listing.
            foreach (var aside in Directory.GetFiles(Path.GetDirectoryName(path)!, "*.unreadable-*")) File.Delete(aside);
        }
    }

    private void FuzzDocuments(Random random, int count, List<string> failures)
    {
        // One valid text for each document that is read at start-up. The mutated one is loaded
        // together with the other four intact, so a failure points to a single damaged document.
        var documents = new (string Key, string Text)[]
        {
            (SaveController.SAVE_DATA, """{"appRateShownAtLevel":2,"appRated":true,"corruptionLevel":3}"""),
            (SaveController.SETTINGS_DATA, """{"hapticsOn":true,"musicOn":true,"soundsOn":false}"""),
            (SaveController.INVENTORY_DATA, """{"TradesData":{"fishTrades":4},"acquiredTools":[1,2,3],"corruptedWood":2,"fish":5,"stone":7,"wood":12}"""),
            (SaveController.PLAYER_DATA, """{"SkinsData":{"staffSkin":1,"unlockedStaffSkins":[0,1]},"visitedComingSoonIsland":true}"""),
            (LevelSave.KEY, """{"buildingMap":{"2":{"index":2,"l":1,"req":[{"amount":5,"type":1}]}},"buildingSaves":[{"index":2,"l":1,"req":[{"amount":5,"type":1}]}],"followerMap":{},"followerSaves":[{"exhaustionReq":{"amount":2,"type":3},"index":7,"s":4,"workBuildingId":2}],"gatherableSaves":[],"gatherablesMap":{}}"""),
        };
        for (int i = 0; i < count; i++)
        {
            var (key, text) = documents[random.Next(documents.Length)];
            var mutated = Mutate(random, text);
            Check(failures, $"document {key} #{i}", mutated, null, () =>
            {
                // SaveController is static and keeps its state between iterations, so it is reset
                // first. The store and its kept backups are then emptied before the documents go
                // in, and Initialize does the actual reading.
                SaveController.ResetForNewProcess();
                Store.DeleteAll();
                Store.KeptBackups.Clear();
                foreach (var (k, t) in documents) Store.SetString(k, k == key ? mutated : t);
                SaveController.Initialize();
            });
        }
    }

    private void FuzzContentFiles(Random random, int count, List<string> failures)
    {
        // The mutations go into a private copy of the content tree, so the real content is never
        // written to. File.Copy refuses to overwrite, which holds here because the directory is
        // new for each test instance.
        var source = ContentLoader.LocateRoot();
        var root = Path.Combine(_dir.FullName, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(root, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Each entry pairs a file to damage with the reader that meets it. The reader receives the
        // root of the tree, not the file's path.
        var files = new (string File, Action<string> Read)[]
        {
            (ContentLoader.GAME_DATA_FILE, r => ContentLoader.Load(r)),
            ("buildings/Quarry.json", r => ContentLoader.Load(r)),
            ("balances/1/Cauldron.json", r => ContentLoader.Load(r)),
            (Hollowmere.Content.Buildings.BuildingLayout.FILE, r => ContentLoader.Load(r)),
            (Hollowmere.Audio.Design.SoundBank.FILE, r => ContentLoader.Load(r)),
            (IslandTerrainData.FILE, r => IslandTerrain.Load(r)),
            ("publisher/publisher.json", r => PublisherSettings.ReadContent(r, _ => null)),
        };
        var originals = files.Select(f => File.ReadAllText(Path.Combine(root, f.File))).ToArray();
        for (int i = 0; i < count; i++)
        {
            int which = random.Next(files.Length);
            var mutated = Mutate(random, originals[which]);
            var path = Path.Combine(root, files[which].File);
            File.WriteAllText(path, mutated);
            // Content is the one kind of input here with a documented exception: a
            // ContentException, or a type derived from it, counts as a correct refusal.
            Check(failures, $"content {files[which].File} #{i}", mutated, typeof(ContentException), () => files[which].Read(root));
            // The original goes back before the next round, because the readers take the whole
            // tree and would otherwise trip over earlier damage in another file.
            File.WriteAllText(path, originals[which]);
        }
    }

    private static void FuzzRemoteConfigurations(Random random, int count, List<string> failures)
    {
        var original = File.ReadAllText(Path.Combine(ContentLoader.LocateRoot(), "publisher", "GameConfig_7615bbf1f1e94bb65104c3639d7f6361_1.0.0.json"));
        for (int i = 0; i < count; i++)
        {
            var mutated = Mutate(random, original);
            // No exception is documented here and the result is ignored: a refused configuration
            // is as good as an applied one, as long as nothing is thrown.
            Check(failures, $"remote configuration #{i}", mutated, null, () => TarnwickRemoteConfig.TryApply(mutated, "a fuzzed answer"));
        }
    }

    private void FuzzWaveFiles(Random random, int count, List<string> failures)
    {
        var original = WaveFile();
        var path = Path.Combine(_dir.FullName, "fuzz.wav");
        for (int i = 0; i < count; i++)
        {
            // Beyond the general mutations, up to two four-byte values are overwritten, about half
            // of them with uint.MaxValue. The offset stops at Length - 4, so the four bytes fit.
            var bytes = Mutate(random, original);
            // Sizes and counts are where a reader trusts the file most: lie about some of them.
            for (int k = random.Next(3); k > 0 && bytes.Length >= 8; k--)
                BitConverter.GetBytes(random.Next(2) == 0 ? uint.MaxValue : (uint)random.Next()).CopyTo(bytes, random.Next(bytes.Length - 3));
            File.WriteAllBytes(path, bytes);
            // The bytes are not text, so they are reported as hex; two digits a byte means the 300
            // characters shown cover the first 150 bytes.
            Check(failures, $"wave file #{i}", Convert.ToHexString(bytes), null, () => Reader.GetMetadata(path)?.GetAllMetadataAsString());
        }
    }

    /// <summary>
    /// Builds a small valid wave file in memory with format, sample, cue and label chunks, so that
    /// mutations can reach the parsing of each. It comes to 214 bytes: a 12-byte header and 202
    /// bytes of chunks.
    /// </summary>
    private static byte[] WaveFile()
    {
        static byte[] U32(uint v) => BitConverter.GetBytes(v);
        static byte[] U16(ushort v) => BitConverter.GetBytes(v);
        var body = new MemoryStream();
        void Chunk(string id, byte[] payload)
        {
            body.Write(Encoding.ASCII.GetBytes(id));
            body.Write(U32((uint)payload.Length));
            body.Write(payload);
            // RIFF chunks start on even offsets. The pad byte is not counted in the length written
            // above.
            if (payload.Length % 2 == 1) body.WriteByte(0);
        }
        // The fields must agree with each other: 2 channels of 16 bits make a 4-byte block, and
        // 48000 blocks a second make 192000 bytes.
        Chunk("fmt ", [.. U16(1), .. U16(2), .. U32(48000), .. U32(192000), .. U16(4), .. U16(16)]);
        Chunk("data", new byte[64]);
        // A count of 2 is followed by two records of 24 bytes each, with ids 1 and 2, so the
        // payload is 4 + 2 * 24 = 52 bytes.
        Chunk("cue ", [.. U32(2), .. U32(1), .. U32(10), .. "data"u8, .. new byte[12], .. U32(2), .. U32(20), .. "data"u8, .. new byte[12]]);
        // The labels refer to the cue ids 1 and 2. The first length, 9, is the id plus "intro",
        // leaving the zero outside as padding; the second, 8, is the id plus "end" and its zero.
        Chunk("LIST", [.. "adtl"u8, .. "labl"u8, .. U32(9), .. U32(1), .. "intro"u8, 0, .. "labl"u8, .. U32(8), .. U32(2), .. "end"u8, 0]);
        var all = new MemoryStream();
        all.Write("RIFF"u8);
        // The RIFF length leaves out the first 8 bytes but includes "WAVE", hence the 4: 202 + 4 =
        // 206 for a file of 214 bytes.
        all.Write(U32((uint)body.Length + 4));
        all.Write("WAVE"u8);
        body.WriteTo(all);
        return all.ToArray();
    }

    // ---- mutation ---------------------------------------------------------------------------

    private static readonly string[] Tokens =
    [
        "NaN", "Infinity", "-Infinity", "-1", "0", "1.5", "1e400", "-1e400", "2147483647", "2147483648", "-2147483649",
        "99999999999999999999", "null", "true", "\"\"", "[", "]", "{", "}", ",", ":", "\"\\ud800\"", "\"\\u0000\"", "\uFEFF",
        "\"x\":1,", "[[[[[[[[[[", "{\"a\":{\"a\":{\"a\":", "\"" + new string('z', 5000) + "\"",
    ];

    /// <summary>
    /// Applies one to four random edits, each on the result of the one before: overwrite, delete,
    /// insert a token, cut off, repeat a stretch, or change a letter near a quote. On an empty text
    /// the guarded cases fall through to the default, which then changes nothing, so only a token
    /// can make it grow again.
    /// </summary>
    private static string Mutate(Random random, string text)
    {
        var s = new StringBuilder(text);
        for (int n = 1 + random.Next(4); n > 0; n--)
        {
            int at = s.Length == 0 ? 0 : random.Next(s.Length);
            switch (random.Next(6))
            {
                case 0 when s.Length > 0: s[at] = (char)random.Next(32, 127); break;
                case 1 when s.Length > 0: s.Remove(at, Math.Min(s.Length - at, 1 + random.Next(12))); break;
                case 2: s.Insert(at, Tokens[random.Next(Tokens.Length)]); break;
                case 3 when s.Length > 0: s.Length = at; break;
                case 4 when s.Length > 0:
                    int len = Math.Min(s.Length - at, 1 + random.Next(40));
                    s.Insert(at, s.ToString(at, len));
                    break;
                default:
                    // A member name or a number with one character changed: the quiet kind of damage.
                    int quote = text.IndexOf('"', random.Next(Math.Max(1, text.Length)));
                    // The quote is found in the unedited text, so after earlier edits the position
                    // may have shifted; the length check keeps it inside s. In {"fish":5} the
                    // quote at 1 changes the i of fish, and the quote at 6 changes the 5 into a
                    // letter.
                    if (quote > 0 && quote + 2 < s.Length) s[quote + 2] = (char)('a' + random.Next(26));
                    break;
            }
        }
        return s.ToString();
    }

    /// <summary>
    /// The same idea on raw bytes, which can also break a character in the middle or produce
    /// invalid text. The quiet single-letter edit has no counterpart here, so there are five cases
    /// instead of six.
    /// </summary>
    private static byte[] Mutate(Random random, byte[] bytes)
    {
        var b = new List<byte>(bytes);
        for (int n = 1 + random.Next(4); n > 0; n--)
        {
            int at = b.Count == 0 ? 0 : random.Next(b.Count);
            switch (random.Next(5))
            {
                case 0 when b.Count > 0: b[at] = (byte)random.Next(256); break; // invalid UTF-8 included
                case 1 when b.Count > 0: b.RemoveRange(at, Math.Min(b.Count - at, 1 + random.Next(12))); break;
                case 2: b.InsertRange(at, Encoding.UTF8.GetBytes(Tokens[random.Next(Tokens.Length)])); break;
                case 3 when b.Count > 0: b.RemoveRange(at, b.Count - at); break;
                default:
                    // The default also receives the guarded cases when the list is empty, so it
                    // needs its own check. GetRange returns a separate list, so the insertion does
                    // not read from the list it is changing.
                    if (b.Count > 0) b.InsertRange(at, b.GetRange(at, Math.Min(b.Count - at, 1 + random.Next(40))));
                    break;
            }
        }
        return b.ToArray();
    }
}
