using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Replay;
using Hollowmere.Engine.Storage;
using Hollowmere.Engine.UI;
using Hollowmere.Platform;
using Hollowmere.Util;

namespace Hollowmere.Replay;

/// <summary>
/// A run of the game whose every outside input goes through a recording: being recorded (the
/// platform's clocks, pointer, keys and web answers are sampled each frame and written) or replayed
/// (they come from the file). The world, the touch and keyboard input, the web requests and the
/// random numbers are all set up here, so a recording and its replay run the same frames.
/// <see cref="Finish"/> ends it as closing the window does (focus lost, then quit) and returns the
/// hash of the stored documents.
/// </summary>
public sealed class RecordedRun : IDisposable
{
    private readonly InputRecorder? _recorder;
    private readonly InputPlayer? _player;
    private readonly FrameInput _input;
    private readonly TouchInput _touch;
    private readonly KeyboardInput _keys;
    private readonly GamepadInput _pad;
    private readonly string _dataDir;
    private bool _finished;

    private RecordedRun(InputRecorder? recorder, InputPlayer? player, IPreferenceStore store, string dataDir, Action<World> startWorld, string scene, int seed)
    {
        _recorder = recorder;
        _player = player;
        _dataDir = dataDir;
        _input = recorder?.Input ?? player!.Input;
        ITimeSource clock = (ITimeSource?)recorder?.Clock ?? player!.Clock;
        PlatformServices.Web = (IWebTransport?)recorder?.Web ?? player!.Web;
        // Every random pick of the game follows from the seed in the recording.
        GameRandom.Reseed(seed);
        World = new World(clock, store);
        _touch = new TouchInput(_input);
        _keys = new KeyboardInput(_input);
        _pad = new GamepadInput(_input);
        _touch.Gamepad = _pad;
        TouchInput.Current = _touch;
        KeyboardInput.Current = _keys;
        GamepadInput.Current = _pad;
        startWorld(World);
        if (!World.Scenes.IsRegistered(scene)) throw new RecordingException($"there is no scene named '{scene}'.");
        World.Scenes.Load(scene);
    }

    public World World { get; }
    public bool IsReplay => _player != null;
    public int FrameCount => _recorder?.FrameCount ?? _player!.FrameCount;

    /// <summary>The recording's header (content hash, version, seed, starting documents).</summary>
    public IReadOnlyDictionary<string, string> Header => _recorder?.Header ?? _player!.Header;

    /// <summary>True when a replayed file lacked its end mark; the frames it had were played.</summary>
    public bool CutShort => _player?.CutShort ?? false;

    /// <summary>
    /// Starts recording into <paramref name="file"/>. The documents are read from the data folder
    /// before <paramref name="openStore"/> opens the preference store there, since opening it may
    /// mend a damaged file; the replay repeats that mending.
    /// </summary>
    public static RecordedRun Record(string file, string contentRoot, string dataDir, Func<IPreferenceStore> openStore,
        ITimeSource liveClock, ITouchSource liveTouch, IKeySource liveKeys, IGamepadSource? livePad, IWebTransport? liveWeb,
        Action<World> startWorld, string scene, int? seed = null)
    {
        // The loading screen hands over when the sounds, made on worker threads, are ready: a
        // moment no recording holds, so its replay would start the game on another frame.
        if (scene == Core.Loading.LoadingScene.NAME)
            throw new RecordingException($"a recording starts in the game scene, not on the loading screen ('{scene}'), whose hand-over waits on the sound being made on other threads.");
        int s = seed ?? Random.Shared.Next(1, int.MaxValue);
        var header = RecordingHeader.Build(contentRoot, StoredDocuments.Read(dataDir), s);
        header[RecordingHeader.SCENE] = scene;
        header[RecordingHeader.DEV] = DevTools.DevMenu.InGame ? "1" : "0";
        if (Data.BuildingRequirementBalance.ChosenId is { } chosen) header[RecordingHeader.BALANCE] = chosen.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var folder = Path.GetDirectoryName(Path.GetFullPath(file));
        if (folder != null) Directory.CreateDirectory(folder);
        var stream = File.Create(file);
        var recorder = new InputRecorder(stream, header, liveClock, liveTouch, liveKeys, livePad, liveWeb);
        try { return new RecordedRun(recorder, null, openStore(), dataDir, startWorld, scene, s); }
        catch
        {
            recorder.Dispose();
            throw;
        }
    }

    /// <summary>Opens a recording and checks it against this program and its content; throws <see cref="RecordingException"/> naming what differs.</summary>
    public static InputPlayer OpenReplay(string file, string contentRoot)
    {
        var player = InputPlayer.Open(file);
        var problem = RecordingHeader.Mismatch(player.Header, contentRoot, file);
        if (problem == null) return player;
        player.Dispose();
        throw new RecordingException(problem);
    }

    /// <summary>
    /// Replays into <paramref name="dataDir"/>, which must hold no stored documents: the recording's
    /// starting documents are put there first, so a replay never writes over anyone's progress.
    /// </summary>
    public static RecordedRun Replay(InputPlayer player, string dataDir, Func<IPreferenceStore> openStore, Action<World> startWorld)
    {
        var scene = player.Header.GetValueOrDefault(RecordingHeader.SCENE, Core.GameScenes.GAME);
        DevTools.DevMenu.InGame = player.Header.GetValueOrDefault(RecordingHeader.DEV) == "1";
        // The balance the recorded run was started with, whatever the command line of the replay says.
        Data.BuildingRequirementBalance.ChosenId = player.Header.TryGetValue(RecordingHeader.BALANCE, out var balance)
            && int.TryParse(balance, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id) ? id : null;
        if (StoredDocuments.Read(dataDir).Count > 0)
            throw new RecordingException($"a replay starts from the recording's own documents and needs a data folder without saves; '{dataDir}' holds some.");
        try { StoredDocuments.Write(dataDir, StoredDocuments.Decode(player.Header[RecordingHeader.DOCUMENTS])); }
        catch (InvalidDataException e) { throw new RecordingException($"the recording's starting documents cannot be used: {e.Message}."); }
        return new RecordedRun(null, player, openStore(), dataDir, startWorld, scene, RecordingHeader.Seed(player.Header));
    }

    /// <summary>
    /// One frame: sample (or read) the input, then run it as the window does: focus, the pad, a
    /// press on an ad's close button, the fingers, the keys, the world. False when a replay has no frames left.
    /// </summary>
    public bool Frame(float liveDeltaTime = 1f / 60f, bool liveFocused = true)
    {
        if (_finished) return false;
        if (_recorder != null) _recorder.Capture(liveDeltaTime, liveFocused);
        else if (!_player!.Next()) return false;
        var f = _input.Frame;
        if (World.HasFocus != f.Focused) World.SetFocus(f.Focused);
        UiScreen.Size = new Vector2(f.ScreenWidth, f.ScreenHeight);
        _pad.Poll();
        if (_input.MousePressed) AdOverlay.HandlePress(f.MousePosition, f.ScreenWidth, f.ScreenHeight);
        _touch.Poll(f.DeltaTime);
        _keys.Poll();
        World.Step(f.DeltaTime);
        return !World.QuitRequested;
    }

    /// <summary>Ends the run as closing the window does, closes the file, and returns the stored documents' hash.</summary>
    public string Finish()
    {
        if (!_finished)
        {
            _finished = true;
            World.SetFocus(false);
            World.Quit();
            _recorder?.Dispose();
            _player?.Dispose();
        }
        return StoredDocuments.Hash(_dataDir);
    }

    public void Dispose()
    {
        Finish();
        if (ReferenceEquals(TouchInput.Current, _touch)) TouchInput.Current = null;
        if (ReferenceEquals(KeyboardInput.Current, _keys)) KeyboardInput.Current = null;
        if (ReferenceEquals(GamepadInput.Current, _pad)) GamepadInput.Current = null;
        World.Dispose();
    }
}
