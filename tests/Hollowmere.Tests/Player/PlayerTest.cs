using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;
using Hollowmere.Player;
using Hollowmere.Tests.Support;

namespace Hollowmere.Tests.Player;

/// <summary>
/// A game with touch input the test drives, flat ground, and one physics tick per frame, so
/// counts of ticks are counts of frames.
/// </summary>
public abstract class PlayerTest : GameTest
{
    protected const float TICK = 0.02f;

    protected PlayerTest()
    {
        Runner.FrameTime = TICK;
        Runner.World.Physics.Ground = HeightFieldGround.Flat(400f);
        Touch = new ScriptedTouchSource { ScreenWidth = Screen.Width, ScreenHeight = Screen.Height };
        Input = new TouchInput(Touch);
        TouchInput.Current = Input;
    }

    /// <summary>Loads the game scene, then swaps the island's terrain for flat ground so distances and facings are exact.</summary>
    protected new void LoadGame(bool runFirstFrame = true)
    {
        base.LoadGame(runFirstFrame: false);
        Runner.World.Physics.Ground = HeightFieldGround.Flat(400f);
        if (runFirstFrame) Runner.Step();
    }

    protected ScriptedTouchSource Touch { get; }
    protected TouchInput Input { get; }
    protected float H => Touch.ScreenHeight;

    /// <summary>One frame: the input is read first, as the program's loop does.</summary>
    protected void Frame(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Input.Poll(TICK);
            Runner.Step();
        }
    }

    /// <summary>Puts a finger down at a screen point (pixels, y up) and runs the frame.</summary>
    protected void Press(Vector2 screen, int id = 1)
    {
        Touch.SetTouch(id, ToWindow(screen));
        Frame();
    }

    protected void DragTo(Vector2 screen, int id = 1)
    {
        Touch.SetTouch(id, ToWindow(screen));
        Frame();
    }

    protected void Lift(int id = 1)
    {
        Touch.LiftTouch(id);
        Frame();
    }

    private Vector2 ToWindow(Vector2 screen) => new(screen.X, Touch.ScreenHeight - screen.Y);

    /// <summary>
    /// An avatar assembled as the player's template does, with the test's own parts added before
    /// it wakes (a gatherer, a follower converter).
    /// </summary>
    protected Character BuildAvatar(Vector3 at, Action<GameObject>? addParts = null)
    {
        var avatar = new GameObject("TestAvatar", Runner.World);
        avatar.SetActive(false);
        avatar.Layer = PlayerTemplate.PLAYER_LAYER;
        avatar.Transform.Position = at;
        var motor = avatar.AddComponent<CharacterMotor>();
        motor.Capsule.Radius = 0.3f;
        motor.Capsule.Height = 1.2f;
        motor.Capsule.Center = new Vector3(0f, 0.6f, 0f);
        avatar.AddComponent<CharacterMovement>().Motor = motor;
        avatar.AddComponent<Picker>();
        addParts?.Invoke(avatar);
        CharacterFigure.Build(avatar.Transform);
        var character = avatar.AddComponent<Character>();
        avatar.SetActive(true);
        return character;
    }
}
