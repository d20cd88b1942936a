using Hollowmere.Data;
using Hollowmere.Engine.Audio;

namespace Hollowmere.Audio.Design;

/// <summary>
/// Synthesises every sound effect of content/sounds.json and the music on a worker thread, so
/// the program can open its window and show the loading screen while the samples are made. The
/// game scene's audio setup takes the finished clips (waiting only if they are not ready yet);
/// the loading screen waits for them and shows their progress. The clips are pure data made from
/// content, so one synthesis serves every scene of the process. A wrong recipe surfaces as the
/// same <see cref="ContentException"/>, on the thread that takes the result.
/// </summary>
public static class AudioSynthesis
{
    public sealed class Result
    {
        public required string ContentRoot { get; init; }
        public required SoundBankData Data { get; init; }

        /// <summary>Every effect's clips by effect name, one per variant.</summary>
        public required IReadOnlyDictionary<string, AudioClip[]> Effects { get; init; }
        public required AudioClip[] Music { get; init; }
    }

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Task<Result>> Tasks = new(StringComparer.Ordinal);
    private static Task<Result>? _task;
    private static int _done, _total = 1;

    /// <summary>
    /// Starts the synthesis for the content at <paramref name="contentRoot"/> unless it runs or
    /// ran already; its progress is the one shown. <paramref name="checkedSounds"/> are that
    /// folder's sounds as the start-up check read them (otherwise the file is read and checked
    /// on the worker).
    /// </summary>
    public static void Begin(string contentRoot, SoundBankData? checkedSounds = null)
    {
        lock (Gate)
        {
            if (Tasks.TryGetValue(contentRoot, out var running))
            {
                _task = running;
                return;
            }
            _done = 0;
            _total = 1;
            _task = Task.Run(() => Synthesise(contentRoot, checkedSounds));
            Tasks.Add(contentRoot, _task);
        }
    }

    /// <summary>Whether a synthesis has begun and is not finished yet.</summary>
    public static bool IsRunning => _task is { IsCompleted: false };

    /// <summary>Waits for a synthesis that has begun to finish (returns at once when none runs).</summary>
    public static void WaitIfRunning()
    {
        Task<Result>? task;
        lock (Gate) task = _task;
        if (task is not { IsCompleted: false }) return;
        try { task.Wait(); }
        catch (AggregateException) { } // a failed synthesis throws where its clips are taken
    }

    /// <summary>Whether the clips are ready (false before <see cref="Begin"/>).</summary>
    public static bool IsDone => _task is { IsCompleted: true };

    /// <summary>0 to 1: the share of clips made so far.</summary>
    public static float Progress => IsDone ? 1f : Math.Clamp(Volatile.Read(ref _done) / (float)Math.Max(1, Volatile.Read(ref _total)), 0f, 0.99f);

    /// <summary>The finished clips for <paramref name="contentRoot"/>, starting or waiting for the synthesis as needed.</summary>
    public static Result Take(string contentRoot, SoundBankData? checkedSounds = null)
    {
        Begin(contentRoot, checkedSounds);
        Task<Result> task;
        lock (Gate) task = _task!;
        return task.GetAwaiter().GetResult();
    }

    private static Result Synthesise(string contentRoot, SoundBankData? checkedSounds)
    {
        var data = checkedSounds;
        if (data == null)
        {
            data = ContentLoader.Read<SoundBankData>(contentRoot, SoundBank.FILE);
            SoundBank.Check(data, ContentLoader.Relative(SoundBank.FILE));
        }
        int total = MusicComposer.LayerCount;
        foreach (var recipe in data.effects.Values) total += recipe.variants;
        Volatile.Write(ref _total, total);
        var effects = new Dictionary<string, AudioClip[]>(StringComparer.Ordinal);
        foreach (var (name, r) in data.effects)
        {
            var clips = new AudioClip[r.variants];
            for (int v = 0; v < r.variants; v++)
            {
                float shift = MathF.Pow(2f, v * r.variantSemitones / 12f);
                clips[v] = SoundBank.Render(r.variants == 1 ? name : name + "_" + v, r.layers, shift);
                Interlocked.Increment(ref _done);
            }
            effects.Add(name, clips);
        }
        var music = MusicComposer.RenderAll();
        Interlocked.Add(ref _done, music.Length);
        return new Result { ContentRoot = contentRoot, Data = data, Effects = effects, Music = music };
    }
}
