/*
 * Checks how the game chooses and applies its quality level, frame rate and haptic pulses. The
 * quality index can come from a guess about the device, from a stored choice, or from the average
 * of sampled frame rates. Tests prepare the shared static state first (remote configuration,
 * device data, preference store), call the game's code, then read the outcome back from the store,
 * the scene or a recording stub.
 */
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Publisher;
using Hollowmere.Quality;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Quality;

public class GameQualityTests : GameTest
{
    /// <summary>
    /// Both limits are inclusive: 2048 with 768 gives 1, and one less of either gives 0. Of the
    /// remote values tried here, only 1 switches the guess on; with 0 or 2 even 512 and 128 on a
    /// listed chip give 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2048, 768, "Mali-G76", 1)]
    [InlineData(1, 2047, 768, "Mali-G76", 0)]
    [InlineData(1, 4096, 767, "Mali-G76", 0)]
    [InlineData(1, 2048, 768, "Adreno (TM) 308", 0)]
    [InlineData(1, 2048, 768, "adreno (tm) 308", 1)] // names match exactly
    [InlineData(0, 512, 128, "Adreno (TM) 308", 1)]  // device guessing switched off remotely
    [InlineData(2, 512, 128, "Adreno (TM) 308", 1)]
    public void TheDeviceGuessWeighsMemoryAndKnownWeakGraphics(int dynamicQuality, int memory, int graphicsMemory, string gpu, int expected)
    {
        Tarnwick.remoteConfig.dynamic_quality = dynamicQuality;
        PlatformServices.Device.SystemMemoryMB = memory;
        PlatformServices.Device.GraphicsMemoryMB = graphicsMemory;
        PlatformServices.Device.GraphicsDeviceName = gpu;
        Assert.Equal(expected, GameQuality.GetQualitySettingsIndexForDevice());
    }

    [Fact]
    public void AStoredChoiceWinsOverTheDeviceAndIsAnnounced()
    {
        // These amounts clear both limits of the guess, so the 0 read back below comes from the
        // choice and not from the device.
        PlatformServices.Device.SystemMemoryMB = 8192;
        PlatformServices.Device.GraphicsMemoryMB = 2048;
        var announced = new List<int>();
        GameQuality.OnQualityIndexChanged += announced.Add;

        GameQuality.SetSuggestedQuality(0);
        Assert.Equal(0, GameQuality.GetUserQualitySettingsIndex());
        Assert.False(GameQuality.IsHighQuality());
        Assert.Equal([0], announced);
        Assert.Equal(0, Store.GetInt(GameQuality.QUALITY_KEY, -1));
        Assert.Contains(GameQuality.QUALITY_KEY, PersistentData.GetStoredKeys());
    }

    [Fact]
    public void AStoredLowChoiceSwitchesTheSceneToLowQualityAtTheNextStart()
    {
        // The choice must be stored before the manager wakes, since this test is about what it
        // reads at its start.
        Store.SetInt(GameQuality.QUALITY_KEY, 0);
        var marked = new GameObject("low only");
        // Both objects begin in the state opposite to the one low quality asks for, so each
        // assertion after the step needs a real switch.
        marked.SetActive(false);
        marked.AddComponent<ToggleOnLowQuality>().enableOnLowQuality = true;
        var unmarked = new GameObject("high only");
        unmarked.AddComponent<ToggleOnLowQuality>();
        var root = new GameObject("root");
        marked.Transform.SetParent(root.Transform);
        unmarked.Transform.SetParent(root.Transform);

        var holder = new GameObject("quality");
        // Kept inactive until rootObjects is filled, so that the manager finds the root when
        // activation lets it start.
        holder.SetActive(false);
        var manager = holder.AddComponent<PerformanceManager>();
        manager.rootObjects.Add(root);
        holder.SetActive(true);
        Runner.Step();

        Assert.True(ShaderGlobals.IsKeywordEnabled(PerformanceManager.LOW_QUALITY_KEYWORD));
        Assert.True(marked.ActiveSelf);
        Assert.False(unmarked.ActiveSelf);

        // No step follows: a new choice has to reach the keyword and the objects within this call.
        GameQuality.SetSuggestedQuality(1);
        Assert.False(ShaderGlobals.IsKeywordEnabled(PerformanceManager.LOW_QUALITY_KEYWORD));
        Assert.False(marked.ActiveSelf);
        Assert.True(unmarked.ActiveSelf);
    }

    /// <summary>
    /// The index is clamped to the table 30, 60, 150: 1 + 5 = 6 is stored as 2, and 1 - 5 = -4 as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 2, 150)]
    [InlineData(1, -5, 0, 30)]
    [InlineData(1, 0, 1, 60)]
    public void TheFrameRateIndexStepsWithinItsTable(int start, int delta, int stored, int fps)
    {
        Store.SetInt(GameQuality.FRAMERATE_KEY, start);
        GameQuality.UpdateFramerateIndex(delta);
        Assert.Equal(stored, Store.GetInt(GameQuality.FRAMERATE_KEY, -1));
        GameQuality.SetupFramerate();
        Assert.Equal(fps, Runner.World.Time.TargetFrameRate);
        Assert.Equal(0, QualityLevels.VSyncCount);
        // Reading does not clamp as stepping does: index 7 lies outside the table and gives 60,
        // not the last entry's 150.
        Assert.Equal(60, GameQuality.GetFramerateFromIndex(7));
    }
}

public class FPSTrackerTests : GameTest
{
    private FPSTracker NewTracker()
    {
        var t = new GameObject("hud").AddComponent<FPSTracker>();
        t.Setup(null);
        return t;
    }

    [Theory]
    [InlineData(30, 0)]
    [InlineData(60, 1)]
    public void AfterFifteenSecondsOfSamplingTheAverageDecides(int fps, int stored)
    {
        Runner.FrameTime = 1f / fps;
        var tracker = NewTracker();
        // Switching control off first makes the next line a real change to enabled, whatever the
        // state was before.
        Controls.Enabled = false;
        Controls.Enabled = true; // sampling starts when the player can steer
        Assert.True(tracker.IsActive());
        // One second more than the fifteen of sampling, so the verdict has been reached when the
        // tracker is asked again.
        Runner.Run(16f);
        Assert.False(tracker.IsActive());
        Assert.Equal(stored, Store.GetInt(GameQuality.QUALITY_KEY, -1));
        Assert.InRange(tracker.AverageFps(), fps - 1f, fps + 1f);
    }

    /// <summary>
    /// The slots hold 42, 46, 44 in the first case and 43, 47, 45 in the second. An average of 45
    /// already counts as high quality, 44 does not.
    /// </summary>
    [Theory]
    [InlineData(44f, 0)]
    [InlineData(45f, 1)]
    public void TheThresholdSplitsAverageFramesPerSecond(float average, int stored)
    {
        var tracker = NewTracker();
        tracker.fpsArray[0] = average - 2f;
        tracker.fpsArray[1] = average + 2f;
        tracker.fpsArray[2] = average; // empty slots do not count
        Assert.Equal(average, tracker.AverageFps(), 4);
        tracker.CalculateResults();
        Assert.Equal(stored, Store.GetInt(GameQuality.QUALITY_KEY, -1));
    }

    [Fact]
    public void ALevelUpBeforeAnySampleKeepsTheCurrentQualityAndSamplingGoesOn()
    {
        Runner.FrameTime = 1f / 60f;
        var tracker = NewTracker();
        int quality = GameQuality.GetUserQualitySettingsIndex();
        Controls.Enabled = false;
        Controls.Enabled = true;
        Runner.Run(0.5f); // less than one measured second
        GameEvents.RaiseAfterCauldronLevelUp(1);
        // With no average to judge by, the level-up must leave the key absent; a stored value
        // would end the sampling for good.
        Assert.False(Store.HasKey(GameQuality.QUALITY_KEY));
        Assert.Equal(quality, GameQuality.GetUserQualitySettingsIndex());

        Controls.Enabled = false;
        Controls.Enabled = true; // the next time the player can steer, sampling starts again
        Assert.True(tracker.IsActive());
        Runner.Run(3f);
        GameEvents.RaiseAfterCauldronLevelUp(2);
        Assert.Equal(1, Store.GetInt(GameQuality.QUALITY_KEY, -1)); // 60 a second is high quality, and final
        // Once a verdict is stored, the same off and on that restarted sampling above must leave
        // the tracker idle.
        Controls.Enabled = false;
        Controls.Enabled = true;
        Assert.False(tracker.IsActive());
    }

    /// <summary>
    /// The colour is blended linearly from red at 0 to yellow at 30 and on to green at 60. At 15 it
    /// is halfway to yellow, so green is 0.92156863 / 2 = 0.46078432.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f)]
    [InlineData(30f, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(60f, 0f, 1f, 0f)]
    [InlineData(15f, 1f, 0.46078432f, 0.0078431375f)]
    public void TheReadoutGoesFromRedThroughYellowToGreen(float fps, float r, float g, float b)
    {
        var c = FPSTracker.ColorFor(fps);
        Assert.Equal((r, g, b, 1f), (MathF.Round(c.R, 5), MathF.Round(c.G, 5), MathF.Round(c.B, 5), c.A), new ApproxTuple());
    }

    private sealed class ApproxTuple : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) x, (float, float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-4f && MathF.Abs(x.Item2 - y.Item2) < 1e-4f &&
            MathF.Abs(x.Item3 - y.Item3) < 1e-4f && MathF.Abs(x.Item4 - y.Item4) < 1e-4f;
        /// <summary>
        /// Values within the tolerance count as equal and equal values need equal hashes, so one
        /// constant serves for all.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }

    [Fact]
    public void TheGameSceneStartsATrackerOnlyWhileNoChoiceIsStored()
    {
        LoadGame();
        Assert.NotNull(The.UIGameplay!.GetComponent<FPSTracker>());

        // The same store is kept, and the choice is written before the scene loads, because
        // loading decides whether a tracker is added.
        Relaunch(Store);
        Store.SetInt(GameQuality.QUALITY_KEY, 1);
        LoadGame();
        Assert.Null(The.UIGameplay!.GetComponent<FPSTracker>());
    }
}

public class HapticFeedbackTests : GameTest
{
    [Fact]
    public void PulsesFollowTheStrengthAndTheSettingAndOffTouchesNothing()
    {
        var haptics = new RecordingHaptics();
        PlatformServices.Haptics = haptics;
        SaveController.Initialize();

        SaveController.Settings.hapticsOn = false;
        // Called after each change of the setting, so that Emit works with the new value.
        HapticFeedback.RefreshHapticSettings();
        HapticFeedback.Emit(0);
        Assert.Empty(haptics.Pulses);
        Assert.False(HapticFeedback.initialized); // the platform's constants were never read

        SaveController.Settings.hapticsOn = true;
        HapticFeedback.RefreshHapticSettings();
        HapticFeedback.Emit(0);
        HapticFeedback.Emit(1);
        HapticFeedback.Emit(2);
        HapticFeedback.Emit(7);
        // Strength 0 pulses at 0.3, while 1 and 2 both pulse at 0.6. The unknown strength 7 falls
        // back to 0.3.
        Assert.Equal([0.3f, 0.6f, 0.6f, 0.3f], haptics.Pulses.Select(p => p.Strength));
    }
}
