/*
 * Runs one roaming animal as a small state machine: walking, waiting, carried, or hopping back
 * after being let go. Init gathers the parts and starts the first walk; from then on Update
 * notices arrival, counts down the wait and the next line of speech, and starts the next walk.
 * Pickup and Release bracket the carried state, and while carried or hopping Update does nothing,
 * so _pickedUp and _returnAction decide who drives the object. Release hands over to a tween
 * sequence whose completion switches the body back on and resumes walking. OnConsume cuts the tie
 * to the spawner and notifies it.
 */
using System.Numerics;
using Hollowmere.Audio;
using Hollowmere.Core;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Tweens;
using Hollowmere.Player;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Resources;

/// <summary>
/// A sheep or a chicken. It wanders round its spawner, pauses, bleats now and then, and can be
/// carried: picked up it goes limp and quiet, let go it hops back towards home and wanders on,
/// thrown into a building or the Kraken it tells its spawner, which asks for a replacement.
/// </summary>
public sealed class Animal : Agent, IPickable
{
    public const string DEFAULT_SAY = "*BAAAH*";
    public const float FIRST_SAY_DELAY = 3f;
    public const float SAY_HEIGHT = 1f;
    public const float SAY_FONT_SIZE = 4.5f;
    public const float SAY_INTERVAL_MIN = 4f;
    public const float SAY_INTERVAL_MAX = 6f;
    public const float RETURN_TURN_DURATION = 0.2f;
    public const float RETURN_JUMP_DURATION = 0.3f;
    public const float RETURN_JUMP_HEIGHT = 2f;
    public const float RETURN_MAX_DISTANCE = 2f;
    public const float RETURN_REST = 1f;

    public const string RUN = "Run_Sheep";
    public const string IDLE = "Idle_Sheep";
    public const string PICK_UP = "Pick_Up_Sheep";
    public const string DROP = "Drop_Sheep";
    public const string LAND = "Land_Sheep";
    public const string THROW = "Throw_Sheep";

    private static readonly int RunHash = Animator.StringToHash(RUN);
    private static readonly int IdleHash = Animator.StringToHash(IDLE);
    private static readonly int PickUpHash = Animator.StringToHash(PICK_UP);
    private static readonly int DropHash = Animator.StringToHash(DROP);
    private static readonly int LandHash = Animator.StringToHash(LAND);
    private static readonly int ThrowHash = Animator.StringToHash(THROW);

    public LootElement.Type type = LootElement.Type.Sheep;
    /// <summary>
    /// Shortest and longest wait in seconds. Both must be above zero: Update starts the next walk
    /// only when a positive wait runs out, so a wait of zero would leave the animal standing.
    /// </summary>
    public Vector2 minMaxIdle = new(1.5f, 4f);
    public float pickupTime = 2f;
    public string idleSay = DEFAULT_SAY;
    public string scaredSay = DEFAULT_SAY;
    public string pickedSay = DEFAULT_SAY;
    public SoundEffect? idleVoiceSound;
    public SoundEffect? scaredVoiceSound;
    public SoundEffect? pickedVoiceSound;

    private Animator? _animator;
    private readonly List<Collider> _colliders = new(2);
    /// <summary>
    /// Null before Init and again after OnConsume; walking and returning then use the animal's own
    /// position as home.
    /// </summary>
    private Spawner? _homeSpawner;
    private float _roamRange;
    private bool _pickedUp;
    private bool _moving;
    private Vector3 _randomPosition;
    private float _waitProgress;
    private float _sayProgress;
    /// <summary>
    /// Set from StartReturn until the hop completes or Pickup kills it; IsReturning reads it to
    /// hold Update back.
    /// </summary>
    private Sequence? _returnAction;
    private readonly Action _onReturned;
    private readonly Action _onLanded;

    /// <summary>
    /// The two callbacks are made once here, so a release does not allocate new delegates for its
    /// sequence.
    /// </summary>
    public Animal()
    {
        _onReturned = OnReturned;
        _onLanded = OnLanded;
    }

    public Spawner? HomeSpawner => _homeSpawner;
    public bool IsMoving => _moving;
    public bool IsReturning => _returnAction is { IsActive: true };
    public Vector3 WalkTarget => _randomPosition;
    public float WaitProgress => _waitProgress;
    public Animator? Animator => _animator;

    /// <summary>The last line it said (also shown as a floating text), for whoever listens in.</summary>
    public string? LastSpeech { get; private set; }

    /// <summary>
    /// Until this runs both countdowns are zero and _moving is false, so Update has nothing to do.
    /// The spawner and range must be set before StartWalk, which reads them.
    /// </summary>
    public void Init(Spawner spawner, float roamRange)
    {
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
        _colliders.Clear();
        GameObject.GetComponentsInChildren(_colliders, includeInactive: true);
        _homeSpawner = spawner;
        _roamRange = roamRange;
        _sayProgress = FIRST_SAY_DELAY;
        StartWalk();
    }

    /// <summary>
    /// The target lies in a flat disc round home, at home's height: with a range of 4 and a pick of
    /// (0.5, -0.5) it is home + (2, 0, -2). SetDestination also lifts the halt that Stop placed on
    /// the agent.
    /// </summary>
    private void StartWalk()
    {
        var home = _homeSpawner != null ? _homeSpawner.Transform.Position : Transform.Position;
        var p = InsideUnitCircle();
        _randomPosition = home + new Vector3(p.X * _roamRange, 0f, p.Y * _roamRange);
        _animator?.SetTrigger(RunHash);
        _moving = true;
        SetDestination(_randomPosition);
    }

    /// <summary>
    /// A draw of 0.25 gives a radius of 0.5, so a quarter of the points fall in the inner
    /// half-radius disc, which is a quarter of the area.
    /// </summary>
    private static Vector2 InsideUnitCircle()
    {
        // Uniform over the disc: the square root keeps points from crowding the centre.
        float angle = GameRandom.Range(0f, MathF.Tau), r = MathF.Sqrt(GameRandom.Range(0f, 1f));
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    protected override void Update()
    {
        // Both countdowns freeze here, so the 4 to 6 seconds drawn by the cry in Release start
        // running only once the hop and its rest are over.
        if (_pickedUp || IsReturning) return;
        float dt = World.Time.DeltaTime;

        if (!PathPending && HasArrived())
        {
            _moving = false;
            _waitProgress = GameRandom.Range(minMaxIdle.X, minMaxIdle.Y);
            _animator?.SetTrigger(IdleHash);
        }

        if (_sayProgress > 0f)
        {
            // Speak draws a new interval, which re-arms this countdown.
            _sayProgress -= dt;
            if (_sayProgress <= 0f)
            {
                Speak(idleSay);
                idleVoiceSound?.Play3D(Transform.Position);
            }
        }

        // A wait drawn on arrival already loses this frame's time. Once spent it stays at or below
        // zero, so StartWalk is not repeated each frame.
        if (_waitProgress > 0f)
        {
            _waitProgress -= dt;
            if (_waitProgress <= 0f) StartWalk();
        }
    }

    private bool HasArrived()
    {
        // _moving makes arrival count once per walk; without it the wait would be redrawn every
        // frame while the animal stands at its target.
        if (!_moving || !NavAgent.IsActiveAndEnabled) return false;
        float remaining = RemainingDistance;
        return float.IsFinite(remaining) && PathStatus == Engine.Navigation.NavPathStatus.Complete && remaining <= StoppingDistance;
    }

    /// <summary>One of the comma-separated lines, floating over the animal in the speech colour.</summary>
    public void Speak(string words)
    {
        var line = PickLine(words);
        LastSpeech = line;
        var at = Transform.Position + new Vector3(0f, SAY_HEIGHT, 0f);
        // A line floating where no one can see it is only work: off screen the animal speaks unseen.
        var camera = Engine.Rendering.Camera.Main;
        if (camera == null || camera.IsVisible(at)) WorldText.Spawn(line, at, Colors.speakGeneric, SAY_FONT_SIZE, "", true);
        // Drawn whether or not the text was shown, so the camera's view does not change how many
        // random numbers are used here.
        _sayProgress = GameRandom.Range(SAY_INTERVAL_MIN, SAY_INTERVAL_MAX);
    }

    /// <summary>
    /// Parts are not trimmed: "Baa, Moo" yields "Baa" or " Moo". Words without a comma come back
    /// whole and use no random number.
    /// </summary>
    public static string PickLine(string words)
    {
        if (words.IndexOf(',') < 0) return words;
        // Split once per set of lines: an animal speaks every few seconds for the whole game.
        if (!SplitLines.TryGetValue(words, out var parts)) SplitLines[words] = parts = words.Split(',');
        return parts[GameRandom.Shared.Next(parts.Length)];
    }

    /// <summary>
    /// Shared by all animals and keyed by the whole text. Entries are not removed, so it grows with
    /// each distinct comma-separated text.
    /// </summary>
    private static readonly Dictionary<string, string[]> SplitLines = new(StringComparer.Ordinal);

    // ---- carrying ---------------------------------------------------------------------------

    public void Pickup()
    {
        Stop();
        _pickedUp = true;
        // If caught again in mid-hop, the old sequence must end, or its completion would switch
        // the body on and start a walk while the animal is carried.
        _returnAction?.Kill();
        _returnAction = null;
        SetBodyActive(false);
        _animator?.SetTrigger(PickUpHash);
        Speak(pickedSay);
        pickedVoiceSound?.Play3D(Transform.Position);
        _moving = true;
    }

    public bool IsPickedUp() => _pickedUp;

    /// <summary>
    /// Colliders and agent stay off here; OnReturned enables them after the hop, so the agent does
    /// not steer while the tween moves the object.
    /// </summary>
    public void Release()
    {
        _pickedUp = false;
        _animator?.SetTrigger(DropHash);
        if (_homeSpawner != null) Transform.SetParent(_homeSpawner.Transform, worldPositionStays: true);
        StartReturn();
        Speak(scaredSay);
        scaredVoiceSound?.Play3D(Transform.Position);
    }

    /// <summary>Where a released animal lands: at most two units from where it was let go, straight towards home, on the ground.</summary>
    public static Vector3 LandingPoint(Vector3 from, Vector3 home)
    {
        // Height is ignored: from (5, 3, 0) with home at the origin the distance is 5, so the
        // landing is (3, 0, 0). At 2 or less it is home itself, a branch that also keeps a zero
        // distance out of the division.
        var flat = new Vector3(home.X - from.X, 0f, home.Z - from.Z);
        float distance = flat.Length();
        var landing = distance <= RETURN_MAX_DISTANCE ? new Vector3(home.X, from.Y, home.Z) : from + flat / distance * RETURN_MAX_DISTANCE;
        return landing with { Y = 0f };
    }

    private void StartReturn()
    {
        var t = Transform;
        var start = t.Position;
        // Without a spawner home is the spot below the animal, so it hops in place.
        var home = _homeSpawner != null ? _homeSpawner.Transform.Position : start with { Y = 0f };
        var landing = LandingPoint(start, home);
        var ground = World.Physics.Ground;
        // The landing height stays 0 unless the ground can be sampled at that point.
        if (ground != null && ground.TrySample(landing.X, landing.Z, out var g)) landing.Y = g.Height;

        var facing = new Vector3(home.X - start.X, 0f, home.Z - start.Z);
        // Directly above home there is no direction to look in, so the present rotation is kept.
        var turn = facing.LengthSquared() > 1e-8f ? Quat.LookRotation(facing) : t.Rotation;
        var sequence = World.Tweens.Sequence();
        sequence.Append(t.TweenRotation(turn, RETURN_TURN_DURATION));
        sequence.Join(t.TweenJump(landing, RETURN_JUMP_HEIGHT, 1, RETURN_JUMP_DURATION));
        sequence.AppendCallback(_onLanded);
        sequence.AppendInterval(RETURN_REST);
        sequence.OnComplete(_onReturned);
        sequence.SetTarget(t);
        _returnAction = sequence;
    }

    private void OnLanded() => _animator?.SetTrigger(LandHash);

    /// <summary>
    /// The body comes back before StartWalk, because the walk needs the agent that Pickup disabled.
    /// </summary>
    private void OnReturned()
    {
        _returnAction = null;
        SetBodyActive(true);
        StartWalk();
    }

    /// <summary>
    /// Covers only the colliders found by Init; ones added later are not switched.
    /// </summary>
    private void SetBodyActive(bool on)
    {
        for (int i = 0; i < _colliders.Count; i++) _colliders[i].Enabled = on;
        NavAgent.Enabled = on;
    }

    public LootElement.Type GetLootType() => type;
    public float GetPickupTime() => pickupTime;

    public void OnConsume()
    {
        Speak(scaredSay);
        _animator?.SetTrigger(ThrowHash);
        Transform.SetParent(null, worldPositionStays: true);
        // The field is cleared before the call, so a second OnConsume does not notify the spawner
        // again.
        var spawner = _homeSpawner;
        _homeSpawner = null;
        spawner?.OnConsumed();
        scaredVoiceSound?.Play3D(Transform.Position);
        The.Sounds?.cauldronConsume?.Play3D(Transform.Position);
    }

    public Vector3 GetPosition() => Transform.Position;
    public GameObject GetSceneObject() => GameObject;
}
