/*
 * Assembles in code the object tree for the player and the separate objects that read touch and
 * draw the joystick. The pooled-style template calls a private builder that nests a movable,
 * colliding avatar under a root holding the player component, then links the two by reference. The
 * controls builder makes the touch listener and a canvas with a base and a knob inside it. The two
 * halves hold no reference to each other: stick input reaches the player through the static events
 * of Controls.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.Player;

/// <summary>
/// Builds the player's template and the scene's controls. Objects are assembled inactive and
/// switched on at the end, so every part's designer fields are set before it wakes.
/// </summary>
public static class PlayerTemplate
{
    /// <summary>Physics layer of the player's collider.</summary>
    public const int PLAYER_LAYER = 9;

    /// <summary>
    /// Shared by the motor's capsule and the navigation obstacle, so what collides and what others
    /// steer round stay the same width.
    /// </summary>
    public const float AVATAR_RADIUS = 0.3f;

    public const string UI_ATLAS = "UI_Icons";
    public const string JOYSTICK_BASE = "ui_joystick_base";
    public const string JOYSTICK_KNOB = "ui_joystick_knob";

    public static readonly Template<Player> Template = new("Player", Build);

    private static Player Build()
    {
        var root = new GameObject("Player");
        root.SetActive(false);
        var player = root.AddComponent<Player>();

        var avatar = new GameObject("Character");
        avatar.Transform.SetParent(root.Transform, worldPositionStays: false);
        avatar.Layer = PLAYER_LAYER;
        var motor = avatar.AddComponent<CharacterMotor>();
        motor.Capsule.Radius = AVATAR_RADIUS;
        // The centre sits at half the height, 0.6 of 1.2, so the capsule's bottom rests at the
        // avatar's origin; change both together.
        motor.Capsule.Height = 1.2f;
        motor.Capsule.Center = new Vector3(0f, 0.6f, 0f);
        var movement = avatar.AddComponent<CharacterMovement>();
        movement.Motor = motor;
        // Seen from above, the avatar should face where it walks and keep that facing when it stops.
        movement.OrientationMethod = OrientationMethod.TowardsMovement;
        avatar.AddComponent<Picker>();
        avatar.AddComponent<Resources.Gatherer>();
        avatar.AddComponent<Followers.Pusher>();
        avatar.AddComponent<Followers.FollowerConverter>();
        // Followers and animals step round the avatar instead of walking into it.
        avatar.AddComponent<Engine.Navigation.NavObstacle>().Radius = AVATAR_RADIUS;
        avatar.AddComponent<BlobShadow>().Radius = 0.5f;

        var trail = new GameObject("RunTrail");
        trail.Transform.SetParent(avatar.Transform, false);
        var runTrail = trail.AddComponent<ParticleSystem>();
        runTrail.StartColor = Color.Hex("#C86BFF").WithAlpha(0.7f);
        runTrail.StartSize = 0.25f;
        runTrail.StartSpeed = 0.4f;
        runTrail.StartLifetime = 0.7f;
        runTrail.ShapeRadius = 0.2f;
        runTrail.RateOverDistance = 0f;
        runTrail.MaxParticles = 40;

        var enterFx = Content.Effects.Child(avatar.Transform, Content.Effects.CORRUPTION_ENTER, Vector3.Zero);
        enterFx.Name = "CorruptionEnterFX";

        var figure = CharacterFigure.Build(avatar.Transform);
        figure.GameObject.AddComponent<Corruption.PlayFootstepVFX>().normalTrail = Content.Effects.Named(Content.Effects.FOOTSTEP_DUST);

        var character = avatar.AddComponent<Character>();
        character.runTrail = runTrail;
        character.corruptionEnterFX = enterFx;
        // Player forwards stick input and answers area checks through this reference; left null,
        // input would be dropped silently.
        player.character = character;

        root.SetActive(true);
        return player;
    }

    /// <summary>The touch controls and the joystick's screen canvas.</summary>
    public static Controls BuildControls()
    {
        // Created active, unlike the canvas below, because it has no fields to fill in first; it
        // attaches to the current touch input and follows a later swap in its Update.
        var controls = new GameObject("Controls").AddComponent<Controls>();

        var canvasObject = new GameObject("JoystickCanvas");
        canvasObject.SetActive(false);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = -10;

        var joystickObject = new GameObject("Joystick");
        joystickObject.Transform.SetParent(canvasObject.Transform, false);
        var rect = joystickObject.AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size stretch the joystick's area over its
        // whole parent.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;

        var background = Image(rect, "Base", JOYSTICK_BASE);
        // Parented to the base, so moving the base carries the knob along.
        var knob = Image(background, "Knob", JOYSTICK_KNOB);
        knob.SizeDelta = new Vector2(Controls.InputRadius, Controls.InputRadius);

        var joystick = joystickObject.AddComponent<UIJoystick>();
        joystick.joystickBg = background;
        joystick.knob = knob;

        canvasObject.SetActive(true);
        return controls;
    }

    private static RectTransform Image(RectTransform parent, string name, string sprite)
    {
        var rect = parent.CreateChild(name);
        var image = rect.GameObject.AddComponent<UiImage>();
        image.SetSprite(UI_ATLAS, sprite);
        // Controls ignores a finger that goes down over UI, so a joystick image that caught
        // raycasts could block the very touches it displays.
        image.RaycastTarget = false;
        return rect;
    }
}
