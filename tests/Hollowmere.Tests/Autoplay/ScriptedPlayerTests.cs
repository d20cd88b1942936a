/*
 * Runs ScriptedPlayer against the loaded game. Each test calls LoadGame, queues steps on the one
 * bot, then lets Play alternate a bot update with a game frame until the script is idle. The bot
 * acts through the touch source alone, so the avatar's position and the open settings panel show
 * what its finger achieved. A script that failed is idle as well, which is why tests look at
 * Failure and not only at where things ended up.
 */
using System.Numerics;
using Hollowmere.Autoplay;
using Hollowmere.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Player;
using Hollowmere.Tests.Player;

namespace Hollowmere.Tests.Autoplay;

public class ScriptedPlayerTests : PlayerTest
{
    private ScriptedPlayer Bot => _bot ??= new ScriptedPlayer(Touch);
    private ScriptedPlayer? _bot;

    /// <summary>
    /// Returns on idle or at the frame cap without telling which, so callers assert on the outcome.
    /// The bot updates first, so a finger it moves is there for the same frame to read.
    /// </summary>
    private void Play(int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames && !Bot.IsIdle; i++)
        {
            Bot.Update(TICK);
            Frame();
        }
    }

    private Vector3 AvatarAt => The.Player!.character!.Transform.Position;

    [Theory]
    [InlineData(6f, -8f)]
    [InlineData(-7f, -14f)]
    [InlineData(0f, -20f)]
    public void WalksThroughTheJoystickToThePointAndStops(float x, float z)
    {
        LoadGame();
        var target = new Vector3(x, 0f, z);
        Bot.WalkTo(target);

        Play();

        Assert.Null(Bot.Failure);
        var at = AvatarAt;
        // Measured in X and Z only, as the target's Y of 0 need not match the ground's height.
        Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(x, z)), 0f, 0.6f);
        Assert.Equal(0, Touch.TouchCount);
        // Once the finger lifts the character slides out its last step and then stands.
        Frame(30);
        var slid = AvatarAt;
        Assert.InRange(Vector3.Distance(at, slid), 0f, 0.5f);
        Frame(30);
        Assert.InRange(Vector3.Distance(slid, AvatarAt), 0f, 0.01f);
    }

    [Fact]
    public void AWalkStepsAroundAWallInItsWay()
    {
        LoadGame();
        var start = new Vector3(30f, 0f, -30f);
        The.Player!.character!.GetComponent<Engine.Physics.CharacterMotor>()!.SetPosition(start);
        var wall = new Engine.Core.GameObject("Wall", Runner.World);
        // Centred 3 units ahead on the straight line, 4 wide and 0.5 deep: it covers X 28 to 32
        // around Z -27, so a walk along X = 30 to Z -24 must swing out sideways.
        wall.Transform.Position = start + new Vector3(0f, 1f, 3f);
        wall.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(4f, 2f, 0.5f);
        Frame();

        Bot.WalkTo(start + new Vector3(0f, 0f, 6f), timeout: 20f);
        Play();

        Assert.Null(Bot.Failure);
        Assert.InRange(Vector3.Distance(AvatarAt, start + new Vector3(0f, 0f, 6f)), 0f, 0.6f);
    }

    [Fact]
    public void TapsAButtonAsAFingerWould()
    {
        LoadGame();
        var button = The.UIGameplay!.GameObject.Transform.Find("SettingsButton")?.GameObject.GetComponent<RectTransform>();
        Assert.NotNull(button);

        Bot.TapUi(() => button, "the settings button");
        Play(10);

        Assert.Null(Bot.Failure);
        Assert.True(The.UIGameplay.IsSettingsOpen());
        // A tap never walks: the avatar did not leave the spawn.
        Assert.InRange(Vector3.Distance(AvatarAt, GameManager.PLAYER_SPAWN_POSITION), 0f, 0.05f);
    }

    [Fact]
    public void AStepThatNeverFinishesStopsTheScriptAndSaysWhich()
    {
        LoadGame();
        bool reached = false;
        // The Do queued behind the wait is the probe: it would set the flag if a timed-out step
        // let the script go on.
        Bot.WaitUntil(() => false, "the moon rises", timeout: 1f).Do(() => reached = true);

        Play(200);

        Assert.Equal("wait until the moon rises: not done after 1 s", Bot.Failure);
        Assert.False(reached);
        Assert.True(Bot.IsIdle);
    }

    [Fact]
    public void AWalkHoldsStillWhileTheControlsAreOffAndGoesOnAfter()
    {
        LoadGame();
        Bot.WalkTo(new Vector3(0f, 0f, -16f));
        for (int i = 0; i < 10; i++) { Bot.Update(TICK); Frame(); }
        Controls.Enabled = false;
        // These 60 frames let the avatar's last slide die out, so the 20 measured next show drift
        // alone.
        for (int i = 0; i < 60; i++) { Bot.Update(TICK); Frame(); }
        var held = AvatarAt;
        for (int i = 0; i < 20; i++) { Bot.Update(TICK); Frame(); }
        Assert.InRange(Vector3.Distance(held, AvatarAt), 0f, 0.05f);
        Assert.Equal(0, Touch.TouchCount);

        Controls.Enabled = true;
        Play();

        Assert.Null(Bot.Failure);
        Assert.InRange(AvatarAt.Z, -16.6f, -15.4f);
    }
}
