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
        var watch = Stopwatch.StartNew();
        var touch = new ScriptedTouchSource { ScreenWidth = Screen.Width, ScreenHeight = Screen.Height };
        var input = new TouchInput(touch);
        var previous = TouchInput.Current;
        TouchInput.Current = input;
        runner.FrameTime = FRAME_TIME;
        var bot = new AutoplayBot(new ScriptedPlayer(touch), say, ads);
        try
        {
            bot.Start();
            report?.Attach(bot);
            double end = runner.World.Time.UnscaledTime + seconds;
            while (runner.World.Time.UnscaledTime < end - FRAME_TIME * 0.5 && !bot.Finished && bot.Stuck == null && until?.Invoke() != true)
            {
                bot.Update(FRAME_TIME);
                input.Poll(FRAME_TIME);
                runner.Step();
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
            TouchInput.Current = previous;
        }
    }
}
