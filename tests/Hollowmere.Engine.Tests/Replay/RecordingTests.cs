/*
 * Records a scripted session with an InputRecorder into a memory stream, then feeds the bytes to
 * an InputPlayer and checks that a game built on either side sees the same things. On both sides
 * the game reads its input, clock and web answers through the recorder or the player, not from the
 * sources. Each frame is captured or advanced first, then polled, and then the world is stepped.
 * One test compares whole frames as text, one checks the frame and order in which web answers
 * arrive, and one checks how short, foreign and missing files are reported.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Replay;

namespace Hollowmere.Engine.Tests.Replay;

public class RecordingTests
{
    /// <summary>
    /// Base frame time in seconds, 60 frames to the second; the first test multiplies it to get
    /// uneven frames.
    /// </summary>
    private const float DT = 1f / 60f;

    private static readonly Dictionary<string, string> Header = new() { ["seed"] = "7", ["note"] = "a header value" };

    /// <summary>What the touch and keyboard input made of one frame, as text.</summary>
    private static string Seen(TouchInput touch, KeyboardInput keys, FrameInput input, World world)
    {
        // Fingers are joined in the order TouchInput lists them, so a replay with the same fingers
        // in another order would also fail the comparison.
        var fingers = string.Join(";", touch.Fingers.Select(f => $"{f.Source}{f.Index}@{f.ScreenPosition.X:0.##},{f.ScreenPosition.Y:0.##}{(f.Down ? "v" : "")}"));
        return $"t={world.Time.UnscaledTime:0.####} rt={world.Time.RealtimeSinceStartup:0.####} unix={world.Time.UnixTime:0.###} [{fingers}] space={keys.WasPressed(Key.Space)} q={keys.IsDown(Key.Q)} pad={input.LeftStick.X:0.##},{input.LeftStick.Y:0.##}/{input.IsDown(GamepadButton.A)} press={input.MousePressed} focus={input.Frame.Focused}";
    }

    /// <summary>A short run with uneven frame times, a touch drag, the mouse, keys, the pad and a lost focus.</summary>
    private static void Script(int frame, ScriptedTouchSource touch, ScriptedKeySource keys, ScriptedGamepadSource pad)
    {
        // Set afresh in each frame, so the stick is back at zero outside frames 5 to 8.
        pad.LeftStick = frame is >= 5 and < 9 ? new Vector2(0.5f, -0.25f) : Vector2.Zero;
        // A is held at frame 6 and released at 7, so frame 6 alone shows the tilted stick and the
        // button together.
        if (frame == 6) pad.Hold(GamepadButton.A);
        if (frame == 7) pad.Release(GamepadButton.A);
        if (frame == 2) touch.SetTouch(5, new Vector2(300, 400));
        // Frame 3 puts the finger at (330, 385) and frame 7 at (370, 365); frame 8 then lifts it
        // from there.
        if (frame is > 2 and < 8) touch.SetTouch(5, new Vector2(300 + frame * 10, 400 - frame * 5));
        if (frame == 8) touch.LiftTouch(5);
        // The button is down in frames 10 to 12, which overlaps the focus loss in frames 11 and
        // 12.
        touch.MouseLeftDown = frame is >= 10 and < 13;
        touch.MousePosition = new Vector2(frame * 3, 100);
        touch.KeyAxis = frame is >= 14 and < 16 ? new Vector2(1, -1) : Vector2.Zero;
        if (frame == 16) keys.Hold(Key.Space);
        if (frame == 18) keys.Release(Key.Space);
        // Q goes down one frame after Space, so only a line from frame 16 can show Space pressed
        // while Q is still up.
        if (frame == 17) keys.Hold(Key.Q);
    }

    [Fact]
    public void APlayedBackRecordingFeedsTheInputAndClocksTheGameSawLive()
    {
        var stream = new MemoryStream();
        var live = new List<string>();
        // The start value reaches the text through UnixTime. The player is given no clock, so it
        // can match only by taking the time from the recording.
        var liveClock = new SimulatedTimeSource(1_800_000_000);
        var touchSource = new ScriptedTouchSource();
        var keySource = new ScriptedKeySource();
        var padSource = new ScriptedGamepadSource();
        var recorder = new InputRecorder(stream, Header, liveClock, touchSource, keySource, padSource, new OfflineWebTransport());
        using (var world = new World(recorder.Clock))
        {
            var touch = new TouchInput(recorder.Input) { RoutesToUi = false };
            var keys = new KeyboardInput(recorder.Input);
            for (int i = 0; i < 20; i++)
            {
                // Cycles through 1/60, 2/60 and 3/60 of a second, so a replay that assumed a fixed
                // step would drift from the live run.
                float dt = DT * (1 + i % 3);
                // The clock and the sources must change before Capture, which takes the frame, and
                // the polls must come after it, since they read what was captured.
                liveClock.Advance(dt);
                Script(i, touchSource, keySource, padSource);
                recorder.Capture(dt, focused: i is < 11 or > 12);
                touch.Poll(dt);
                keys.Poll();
                world.Step(dt);
                live.Add(Seen(touch, keys, recorder.Input, world));
            }
            // Ends the recording before its bytes are taken. MemoryStream.ToArray still works if
            // the stream has been closed.
            recorder.Dispose();
        }

        var player = InputPlayer.Read(new MemoryStream(stream.ToArray()), "run.hmrec");
        Assert.Equal(Header, player.Header);
        var replayed = new List<string>();
        using (var world = new World(player.Clock))
        {
            var touch = new TouchInput(player.Input) { RoutesToUi = false };
            var keys = new KeyboardInput(player.Input);
            // Next moves on to the following recorded frame and returns false after the last; the
            // frame carries its own delta time.
            while (player.Next())
            {
                touch.Poll(player.Input.Frame.DeltaTime);
                keys.Poll();
                world.Step(player.Input.Frame.DeltaTime);
                replayed.Add(Seen(touch, keys, player.Input, world));
            }
        }

        Assert.False(player.CutShort);
        // List equality also compares the length, so a missing or an extra frame fails here too.
        Assert.Equal(live, replayed);
        // The script really reached the input: a drag, a mouse press, the keys' finger and a key press.
        Assert.Contains(live, l => l.Contains("Touch5@") && l.Contains('v'));
        Assert.Contains(live, l => l.Contains("press=True"));
        Assert.Contains(live, l => l.Contains("Keys10@"));
        Assert.Contains(live, l => l.Contains("space=True") && l.Contains("q=False"));
        Assert.Contains(live, l => l.Contains("focus=False"));
        Assert.Contains(live, l => l.Contains("pad=0.5,-0.25/True"));
    }

    [Fact]
    public void WebAnswersReachTheGameAtTheSameFramesInTheOrderAsked()
    {
        var stream = new MemoryStream();
        var clock = new SimulatedTimeSource();
        // Only this address has an answer; the request to the other one ends with status 0 and "no
        // network".
        var web = new OfflineWebTransport().Answer("https://a.example/info", 200, "{\"ts_int\":5}");
        var recorder = new InputRecorder(stream, Header, clock, new ScriptedTouchSource(), new ScriptedKeySource(), null, web);
        var first = recorder.Web.GetAsync("https://a.example/info", null, TimeSpan.FromSeconds(3));
        var second = recorder.Web.GetAsync("https://b.example/none", null, TimeSpan.FromSeconds(3));
        Assert.False(first.IsCompleted); // not before the frame that hands it over
        recorder.Capture(DT, true);
        Assert.True(first.IsCompleted && second.IsCompleted);
        // A frame with no web answer in it, so playback must keep the gap before the third answer.
        recorder.Capture(DT, true);
        // The added query does not stop the match: playback expects status 200 for this request.
        var third = recorder.Web.GetAsync("https://a.example/info?again", null, TimeSpan.FromSeconds(3));
        recorder.Capture(DT, true);
        recorder.Dispose();

        var player = InputPlayer.Read(new MemoryStream(stream.ToArray()), "web.hmrec");
        // The game polls requests as it does in play.
        var a = new WebGetRequest("anything", player.Web.GetAsync("anything", null, TimeSpan.FromSeconds(3)));
        // Answers are paired with requests by the order of asking, not by address: the first
        // "anything" gets the 200 and the second gets "no network".
        var b = new WebGetRequest("anything", player.Web.GetAsync("anything", null, TimeSpan.FromSeconds(3)));
        Assert.True(player.Next());
        Assert.Equal((200, "{\"ts_int\":5}", (string?)null), (a.StatusCode, a.Text, a.Error));
        Assert.Equal((0, "no network"), (b.StatusCode, b.Error));
        Assert.True(player.Next());
        // Asked after the second frame, as in the recorded run, so it has to stay open until the
        // third frame delivers its answer.
        var c = new WebGetRequest("anything", player.Web.GetAsync("anything", null, TimeSpan.FromSeconds(3)));
        Assert.False(c.IsDone);
        Assert.True(player.Next());
        Assert.Equal(200, c.StatusCode);
        Assert.False(player.Next());
    }

    [Fact]
    public void ACutShortOrForeignFileSaysSoInsteadOfFailing()
    {
        var stream = new MemoryStream();
        var recorder = new InputRecorder(stream, Header, new SimulatedTimeSource(), new ScriptedTouchSource(), new ScriptedKeySource(), null, null);
        for (int i = 0; i < 50; i++) recorder.Capture(DT, true);
        recorder.Dispose();
        var whole = stream.ToArray();

        // Without its last 20 bytes the recording lacks a proper end. Playback stops at what it
        // can still read and sets CutShort instead of throwing.
        var cut = InputPlayer.Read(new MemoryStream(whole[..(whole.Length - 20)]), "cut.hmrec");
        int frames = 0;
        while (cut.Next()) frames++;
        Assert.True(cut.CutShort);
        // At least one of the 50 frames must be lost; how many depends on how the bytes are laid
        // out, so the lower bound is loose.
        Assert.InRange(frames, 0, 49);

        var foreign = Assert.Throws<RecordingException>(() => InputPlayer.Read(new MemoryStream("{\"not\":\"a recording\"}"u8.ToArray()), "x.json"));
        Assert.Contains("x.json is not a recording", foreign.Message);
        // Ten bytes are enough to be taken for a recording but not to hold the header, hence a
        // different message from the foreign file's.
        var headless = Assert.Throws<RecordingException>(() => InputPlayer.Read(new MemoryStream(whole[..10]), "short.hmrec"));
        Assert.Contains("short.hmrec: the recording's header cannot be read", headless.Message);
        // The fresh Guid makes sure the folder does not exist; the failed open must surface as a
        // RecordingException too.
        var missing = Assert.Throws<RecordingException>(() => InputPlayer.Open(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid().ToString("N"), "a.hmrec")));
        Assert.Contains("cannot be opened", missing.Message);
    }
}
