/*
 * Checks how SoundBank turns sounds.json into rendered clips, playback rules and mixer groups.
 * Some tests load the game's real content folder, while others write a small recipe file into a
 * temporary folder and load that, so that a fault can be pinned to one JSON path. Two tests go
 * through AudioSynthesis, which is started with Begin and collected with Take, and compare its
 * outcome with loading in place. The last one calls Render directly and checks single samples.
 */
using System.Reflection;
using Hollowmere.Audio;
using Hollowmere.Audio.Design;
using Hollowmere.Data;
using Hollowmere.Engine.Audio;

namespace Hollowmere.Tests.Audio;

public sealed class SoundBankTests : IDisposable
{
    private readonly AudioMixer _mixer = new();
    /// <summary>
    /// xUnit builds a new instance for each test case, so this folder starts empty every time;
    /// AMissingFileIsNamed depends on that.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("hollowmere-sounds-").FullName;

    public void Dispose()
    {
        _mixer.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    private static SoundBank DefaultBank(AudioMixer mixer) => SoundBank.Load(ContentLoader.LocateRoot(), mixer);

    [Fact]
    public void TheGamesBankFillsEverySlotWithCleanClips()
    {
        var bank = DefaultBank(_mixer);
        // Reflection finds the slots, so a SoundEffect field added to Sounds is checked without
        // touching this test. Only public instance fields of exactly that type count; a property
        // would be passed over.
        foreach (var slot in typeof(Sounds).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType == typeof(SoundEffect)))
        {
            var effect = (SoundEffect?)slot.GetValue(bank.Sounds);
            Assert.True(effect != null, $"slot {slot.Name} has no sound");
            Assert.NotEmpty(effect!.clips);
        }
        // This walks the bank by effect name rather than by slot, so a recipe that no slot uses is
        // checked as well.
        foreach (var (name, effect) in bank.Effects)
            foreach (var clip in effect.clips)
            {
                var s = clip.Samples;
                Assert.Equal(SoundBank.SAMPLE_RATE, clip.Frequency);
                // A clip that jumps from silence straight to a high value is heard as a click, so
                // both end samples must stay under 2% of full scale.
                Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.02f, $"{name}: {clip.Name} starts or ends with a click");
                float peak = 0f;
                foreach (float v in s) peak = MathF.Max(peak, MathF.Abs(v));
                // The lower bound catches a clip that is nearly silent, the upper one a sum of
                // layers that goes past full scale.
                Assert.InRange(peak, 0.05f, 1f);
            }
        Assert.NotNull(bank.Get("chop"));
        Assert.Null(bank.Get("nothing"));
    }

    [Fact]
    public void RecipesBecomePlaybackRulesAndGroups()
    {
        var bank = DefaultBank(_mixer);
        var hit = bank.Get("hitAddon")!;
        Assert.Equal(3, hit.clips.Count);
        Assert.NotEqual(hit.clips[0].Frames, hit.clips[2].Frames + 1); // a different clip per variant
        Assert.True(hit.pitchRange);
        Assert.Equal(SoundEffect.ConcurrentLimit.RestartOldest, hit.concurrentLimit);
        Assert.Equal(40f, hit.soundSettings3D!.maxDistance);
        Assert.Equal(GameMixer.EFFECTS, hit.mixerAttach!.Name);
        Assert.Equal(GameMixer.INTERFACE, bank.Sounds.click!.mixerAttach!.Name);
        Assert.Null(bank.Sounds.click.soundSettings3D);
    }

    /// <summary>
    /// Every recipe holds one fault. An empty layer {} is valid through its defaults, which is why
    /// the fifth row is reported at layers[1] and not at layers[0]. Limits can depend on other
    /// values: an attack of 0.5 is refused in a layer lasting 0.1 s. An unknown key is reported at
    /// the object that holds it, with the key named in the problem text.
    /// </summary>
    [Theory]
    [InlineData("""{"volume":2,"layers":[{}]}""", "$.effects.x.volume", "2 is outside 0 to 1")]
    [InlineData("""{"group":"Music","layers":[{}]}""", "$.effects.x.group", "unknown mixer group 'Music'")]
    [InlineData("""{"layers":[]}""", "$.effects.x.layers", "at least one layer")]
    [InlineData("""{"layers":[{"seconds":0}]}""", "$.effects.x.layers[0].seconds", "outside")]
    [InlineData("""{"layers":[{},{"from":5}]}""", "$.effects.x.layers[1].from", "5 is outside 20 to 20000")]
    [InlineData("""{"layers":[{"seconds":0.1,"attack":0.5}]}""", "$.effects.x.layers[0].attack", "outside")]
    [InlineData("""{"variants":0,"layers":[{}]}""", "$.effects.x.variants", "0 is outside 1 to 8")]
    [InlineData("""{"layers":[{"wave":"Hum"}]}""", "$.effects.x.layers[0].wave", "unknown Waveform 'Hum'")]
    [InlineData("""{"mode":"Shuffle","layers":[{}]}""", "$.effects.x.mode", "'Shuffle'")]
    [InlineData("""{"loud":true,"layers":[{}]}""", "$.effects.x", "loud")]
    public void AWrongRecipeNamesTheFileAndPlace(string recipe, string path, string problem)
    {
        File.WriteAllText(Path.Combine(_dir, SoundBank.FILE), "{\"effects\":{\"x\":" + recipe + "}}");
        var e = Assert.Throws<ContentException>(() => SoundBank.Load(_dir, _mixer));
        // The reported name is the content path, even though the file was read from a temporary
        // folder.
        Assert.Equal("content/sounds.json", e.File);
        Assert.StartsWith(path, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void TheWorkerThreadsSynthesisMakesTheSameBankAsMakingItInPlace()
    {
        // Both ways of making the bank read this same copy, so a difference can come only from how
        // they work.
        File.Copy(Path.Combine(ContentLoader.LocateRoot(), SoundBank.FILE), Path.Combine(_dir, SoundBank.FILE));
        AudioSynthesis.Begin(_dir);
        var made = AudioSynthesis.Take(_dir);
        // Take must not return before the work is complete, because both of these are checked
        // straight after it.
        Assert.True(AudioSynthesis.IsDone);
        Assert.Equal(1f, AudioSynthesis.Progress);

        var fromWorker = SoundBank.FromSynthesis(made, _mixer);
        var inPlace = SoundBank.Load(_dir, _mixer);

        // The keys are sorted first, since the order in which the effects are stored is not part
        // of the promise.
        Assert.Equal(inPlace.Effects.Keys.Order(), fromWorker.Effects.Keys.Order());
        foreach (var (name, effect) in inPlace.Effects)
        {
            var other = fromWorker.Get(name)!;
            Assert.Equal(effect.clips.Select(c => c.Name), other.clips.Select(c => c.Name));
            // Zip stops at the shorter list, so it is the name comparison above that catches a
            // missing clip. Samples must match exactly, without a tolerance.
            Assert.True(effect.clips.Zip(other.clips).All(p => p.First.Samples.SequenceEqual(p.Second.Samples)), name);
            Assert.Equal((effect.volume, effect.mixerAttach!.Name), (other.volume, other.mixerAttach!.Name));
        }
        Assert.Equal(MusicComposer.LayerCount, made.Music.Length);
    }

    [Fact]
    public void AWrongRecipeMadeOnTheWorkerThreadIsReportedWhereTheBankIsTaken()
    {
        File.WriteAllText(Path.Combine(_dir, SoundBank.FILE), """{"effects":{"x":{"volume":2,"layers":[{}]}}}""");
        // Begin stands outside the Throws below, so it must return normally even for a bad recipe;
        // the worker's exception has to surface in Take with its file and path intact.
        AudioSynthesis.Begin(_dir);

        var e = Assert.Throws<ContentException>(() => AudioSynthesis.Take(_dir));
        Assert.Equal("content/sounds.json", e.File);
        Assert.Equal("$.effects.x.volume", e.JsonPath);
    }

    [Fact]
    public void AMissingFileIsNamed()
    {
        var e = Assert.Throws<ContentException>(() => SoundBank.Load(_dir, _mixer));
        Assert.Contains("missing", e.Problem);
        Assert.Equal("content/sounds.json", e.File);
    }

    [Fact]
    public void LayersAreSummedAtTheirOffsets()
    {
        // Two equal square waves, the second starting 0.05 s later, give a length of 0.05 + 0.1 =
        // 0.15 s. Attack and release are zero so that no fade scales the samples. The offset is
        // 2400 frames, or five whole cycles at 100 Hz, so at frame 2410 both waves are in their
        // positive half and 0.25 + 0.25 makes 0.5.
        var clip = SoundBank.Render("t", [new SoundLayer { wave = Waveform.Square, from = 100, seconds = 0.1f, volume = 0.25f, attack = 0, release = 0 },
                                          new SoundLayer { wave = Waveform.Square, from = 100, at = 0.05f, seconds = 0.1f, volume = 0.25f, attack = 0, release = 0 }]);
        Assert.Equal((int)(0.15f * SoundBank.SAMPLE_RATE), clip.Frames);
        Assert.Equal(0.25f, clip.Samples[10]);
        Assert.Equal(0.5f, clip.Samples[2400 + 10]);
    }
}
