using System.Diagnostics;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Autoplay;

/// <summary>
/// The bot playing a loaded game scene without a window, frame by frame at a fixed step, until
/// the Cauldron's last level, the time limit, or the bot gives up.
/// </summary>
public static class HeadlessAutoplay
{
    /// <summary>One physics tick per frame: as smooth a walk as the player's, at the least cost per simulated second.</summary>
    public const float FRAME_TIME = 1f / 30f;

    public sealed record Result(bool Finished, string? Stuck, string Summary);

    /// <summary>Plays until <paramref name="seconds"/> of simulated time have passed since the start, the game ends, or <paramref name="until"/> holds; every log line goes to <paramref name="say"/>, and the run's level-ups and gathering to <paramref name="report"/>.</summary>
    public static Result Run(HeadlessRunner runner, double seconds, bool ads, Action<string> say, Func<bool>? until = null, BalanceReport? report = null)
    {
        var touch = NewFingers();
        var input = new TouchInput(touch);
        var previous = TouchInput.Current;
        TouchInput.Current = input;
        runner.FrameTime = FRAME_TIME;
        try
        {
            return Play(touch, seconds, ads, say, () =>
            {
                input.Poll(FRAME_TIME);
                runner.Step();
                return true;
            }, until, report);
        }
        finally { TouchInput.Current = previous; }
    }

    /// <summary>A finger source the size of the headless screen (which never changes size), for the bot's hands.</summary>
    public static ScriptedTouchSource NewFingers() => new() { ScreenWidth = Screen.DEFAULT_WIDTH, ScreenHeight = Screen.DEFAULT_HEIGHT };

    /// <summary>
    /// The bot's loop over any way of running frames: each frame the bot moves its fingers on
    /// <paramref name="fingers"/>, then <paramref name="frame"/> reads them through the game's touch
    /// input and steps the world by <see cref="FRAME_TIME"/> (false when the run cannot go on). A
    /// recorded run reads the fingers through its recording, so the replay needs no bot.
    /// </summary>
    public static Result Play(ScriptedTouchSource fingers, double seconds, bool ads, Action<string> say, Func<bool> frame, Func<bool>? until = null, BalanceReport? report = null)
    {
        var watch = Stopwatch.StartNew();
        var bot = new AutoplayBot(new ScriptedPlayer(fingers), say, ads);
        var world = Engine.Core.World.Current;
        try
        {
            bot.Start();
            report?.Attach(bot);
            double end = world.Time.UnscaledTime + seconds;
            while (world.Time.UnscaledTime < end - FRAME_TIME * 0.5 && !bot.Finished && bot.Stuck == null && until?.Invoke() != true)
            {
                bot.Update(FRAME_TIME);
                if (!frame()) break;
            }
            // One more look, so a level-up on the last frame is logged before the summary.
            bot.Update(0f);
            var summary = bot.Summary(watch.Elapsed.TotalSeconds);
            return new Result(bot.Finished, bot.Stuck, summary);
        }
        finally
        {
            report?.Detach();
            bot.Stop();
        }
    }
}
