/*
 * Drives one wandering figure. Build assembles the object and adds this component last; Update
 * then loops between walking to a point and resting, while the agent does the moving. The agent's
 * speed sets the animator's bool, and the walk state's events come back through OnAnimationEvent
 * as dust and sound.
 */
using System.Numerics;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Navigation;
using Hollowmere.Engine.Rendering;
using Hollowmere.UI.Animation;

namespace Hollowmere.Content;

/// <summary>
/// A villager who wanders the island on the navigation surface: it picks a walkable point, walks
/// there round rocks and trees, rests a moment and picks again. Its body is posed by an animator
/// (idle and walk states switched by the "Walking" bool), and a rest long enough brings a head
/// gesture; the walk clip's footstep events kick up
/// a puff of dust and a soft step sound.
/// </summary>
public sealed class DemoVillager : Component, IAnimationEventReceiver
{
    public const string WALKING = "Walking";
    public const string FOOTSTEP = "Footstep";
    public const float WANDER_RADIUS = 11f;

    /// <summary>
    /// Hashed once, so Update need not look the name up each frame.
    /// </summary>
    private static readonly int WalkingHash = Animator.StringToHash(WALKING);

    private NavAgent _agent = null!;
    private Animator _animator = null!;
    private ParticleSystem _dust = null!;
    private AudioSource? _steps;
    private BlobShadow? _shadow;
    private Random _random = new(1);
    private float _rest;

    /// <summary>Footstep events received so far.</summary>
    public int Footsteps { get; private set; }

    /// <summary>Destinations reached so far.</summary>
    public int Arrivals { get; private set; }

    public NavAgent Agent => _agent;
    public Animator Animator => _animator;

    public static AnimatorController CreateController()
    {
        var c = new AnimatorController("Villager");
        c.AddBool(WALKING);
        var idle = c.AddState("Idle", 2f, pose: new BodyPose(Bob: 0.015f, BobRate: 0.5f, Swing: 3f, SwingRate: 0.5f));
        // The bob runs twice and the swing once in the 0.6 walk cycle. The two footsteps are 0.3
        // apart, also across the loop, so the steps fall evenly.
        var walk = c.AddState("Walk", 0.6f, pose: new BodyPose(Bob: 0.06f, BobRate: 1f / 0.3f, Lean: 6f, Swing: 32f, SwingRate: 1f / 0.6f));
        walk.AddEvent(0.15f, FOOTSTEP).AddEvent(0.45f, FOOTSTEP);
        c.DefaultState = idle;
        c.AddTransition(idle, walk).When(WALKING).WithDuration(0.15f);
        c.AddTransition(walk, idle).When(WALKING, false).WithDuration(0.2f);
        return c;
    }

    /// <summary>Builds a villager of the given colours standing at <paramref name="position"/>.</summary>
    public static DemoVillager Build(string name, Vector3 position, Color shirt, int seed, DemoSounds? sounds)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var body = go.AddComponent<ProceduralBody>();
        // Set before Dress, which sizes the parts from it. Those parts are cached from the first
        // body dressed, so figures that share them need the same height.
        body.Height = 1.1f;
        DemoFigures.Dress(body, shirt);
        var agent = go.AddComponent<NavAgent>();
        agent.Speed = 1.8f;
        agent.StoppingDistance = 0.3f;
        agent.AngularSpeed = 540f;
        var animator = go.AddComponent<Animator>();
        animator.Controller = CreateController();
        var gestures = IdleGestures.AddTo(body, animator);
        gestures.minWait = 0.5f; // villagers rest only a second or two between walks
        gestures.maxWait = 1.8f;
        go.AddComponent<BlobShadow>().Radius = 0.45f;
        var dust = go.AddComponent<ParticleSystem>();
        dust.StartColor = new Color(0.95f, 0.9f, 0.8f, 0.6f);
        dust.StartSize = 0.25f;
        dust.StartSpeed = 0.5f;
        dust.StartLifetime = 0.5f;
        dust.ShapeRadius = 0.15f;
        dust.GravityModifier = -0.02f;
        dust.MaxParticles = 24;
        // Added after the agent, animator, shadow and dust, because Awake looks them up.
        var villager = go.AddComponent<DemoVillager>();
        villager._random = new Random(seed);
        // Staggers the first departures: seeds 1, 2 and 3 wait 0.1, 0.2 and 0.3 s.
        villager._rest = 0.1f * (seed % 4);
        if (sounds != null) villager._steps = sounds.AddFootsteps(go);
        return villager;
    }

    public void OnAnimationEvent(Animator animator, AnimationEvent e)
    {
        if (e.FunctionName != FOOTSTEP) return;
        Footsteps++;
        _dust.Emit(3);
        if (_steps != null)
        {
            // Cycles through four pitches, 0.93, 1.01, 1.09 and 0.85, so the steps don't sound
            // identical.
            _steps.Pitch = 0.85f + (Footsteps % 4) * 0.08f;
            _steps.Play();
        }
    }

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>()!;
        _animator = GetComponent<Animator>()!;
        _dust = GetComponent<ParticleSystem>()!;
        _shadow = GetComponent<BlobShadow>();
    }

    protected override void Update()
    {
        if (_shadow != null) _shadow.GroundHeight = DemoMeshes.HeightAt(Transform.Position.X, Transform.Position.Z);

        // Compares squared speed, so 0.04 means 0.2 units a second; an agent that has a path but
        // barely moves shows as idle.
        bool walking = _agent.HasPath && _agent.Velocity.LengthSquared() > 0.04f;
        _animator.SetBool(WalkingHash, walking);
        // Until the path is ready its remaining distance says nothing about arrival.
        if (_agent.PathPending) return;
        if (_agent.HasPath && _agent.RemainingDistance > _agent.StoppingDistance + 0.05f) return;

        // Reached only within 0.35 of the goal, the stopping distance plus a margin. Clearing the
        // path makes the arrival count once and lets the rest run.
        if (_agent.HasPath)
        {
            Arrivals++;
            _agent.ResetPath();
        }
        // Counts down only without a path, so the time drawn at one departure is spent after the
        // next arrival.
        _rest -= World.Time.DeltaTime;
        if (_rest > 0f) return;
        // Between 0.8 and 2.3 s. It is set even if no destination is found, so a failed search
        // waits before trying again.
        _rest = 0.8f + (float)_random.NextDouble() * 1.5f;
        PickDestination();
    }

    private void PickDestination()
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            float angle = (float)(_random.NextDouble() * Math.PI * 2.0);
            // The square root spreads points evenly over the disc; a plain random radius would
            // crowd the centre. A draw of 0.25 gives 5.5, half the radius, which encloses a
            // quarter of the area.
            float r = WANDER_RADIUS * MathF.Sqrt((float)_random.NextDouble());
            var p = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
            p.Y = DemoMeshes.HeightAt(p.X, p.Z);
            // Heads for the point found on the surface, not the raw one. After eight misses the
            // villager stays where it is.
            if (World.Navigation.SamplePosition(p, 1f, out var onSurface))
            {
                _agent.SetDestination(onSurface);
                return;
            }
        }
    }
}
