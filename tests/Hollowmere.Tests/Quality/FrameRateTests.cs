/*
 * Walks the player for 1.5 seconds of game time at each of the three frame-rate settings and
 * compares the distances covered. Each pass loads the game, moves the stored index to its own
 * setting, then drives input and game together at the matching frame time.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Storage;
using Hollowmere.Quality;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Quality;

public class FrameRateTests : GameTest
{
    [Fact]
    public void AtEachFrameRateOfTheSettingThePlayerWalksAsFarInTheSameTime()
    {
        var walked = new float[3];
        for (int index = 0; index < walked.Length; index++)
        {
            // Later passes start over on a new store, so the index saved by the pass before does
            // not carry over.
            if (index > 0) Relaunch(new MemoryPreferenceStore());
            var touch = new ScriptedTouchSource();
            var input = new TouchInput(touch);
            TouchInput.Current = input;
            LoadGame();
            Runner.Run(1f);
            // The developer menu's switch: step the stored index, then apply it.
            GameQuality.UpdateFramerateIndex(index - GameQuality.GetUserFramerateIndex());
            GameQuality.SetupFramerate();
            Assert.Equal(GameQuality.GetFramerateFromIndex(index), Runner.World.Time.TargetFrameRate);
            // The window then steps the game once per frame at that rate.
            Runner.FrameTime = 1f / Runner.World.Time.TargetFrameRate;
            var character = The.Player!.character!;
            var start = character.Transform.Position;
            touch.KeyAxis = new Vector2(1f, 0f);
            for (float t = 0f; t < 1.5f; t += Runner.FrameTime)
            {
                // Polled before the step, so the step sees this frame's axis.
                input.Poll(Runner.FrameTime);
                Runner.Step();
            }
            var moved = character.Transform.Position - start;
            walked[index] = new Vector2(moved.X, moved.Z).Length();
        }

        // Without this, three walks of zero metres would agree perfectly.
        Assert.True(walked[1] > 2f, $"the player walked {walked[1]} m in 1.5 s");
        Assert.All(walked, w => Assert.InRange(w, walked[1] * 0.95f, walked[1] * 1.05f));
    }
}
