using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;

namespace Hollowmere.Engine.Rendering;

/// <summary>
/// Simple CPU particles: emitted from a sphere of <see cref="ShapeRadius"/> around the object, by
/// bursts, over time and over the distance the object travels; each lives
/// <see cref="StartLifetime"/> seconds, flies outward and falls with gravity, shrinks and fades.
/// They are simulated in world space and drawn as camera-facing quads in one dynamic mesh,
/// whose vertex count only changes with <see cref="MaxParticles"/>.
/// </summary>
public sealed class ParticleSystem : Component
{
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }

    private readonly List<(float Time, int Count)> _bursts = new();
    private Particle[] _particles = [];
    private int _count;
    private int _drawnCount;
    private int _maxParticles = 64;
    private float _time;
    private float _emitDebt;
    private Vector3 _lastPosition;
    private uint _random = 0x2545F491u;
    private GameObject? _drawObject;
    private MeshRenderer? _renderer;
    private Mesh? _mesh;
    private Material? _material;

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), "A particle system cannot hold a negative number of particles.");
            if (value == _maxParticles) return;
            _maxParticles = value;
            if (_mesh != null) Allocate();
        }
    }

    public float StartLifetime { get; set; } = 1f;
    public float StartSpeed { get; set; } = 2f;
    public float StartSize { get; set; } = 0.25f;
    public Color StartColor { get; set; } = Color.White;
    public float ShapeRadius { get; set; } = 0.3f;

    /// <summary>Emit from a flat disc on the object's level instead of a sphere, each particle rising straight up (grass, mist).</summary>
    public bool FlatShape { get; set; }
    public float RateOverTime { get; set; }

    /// <summary>Particles per world unit the object moves (dust behind a walker).</summary>
    public float RateOverDistance { get; set; }

    /// <summary>Multiplies gravity (9.81 downward); 0 lets particles drift.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Seconds of one cycle; bursts fire at their time in each cycle while looping.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;

    /// <summary>The material particles are drawn with (unlit and transparent unless replaced).</summary>
    public Material Material
    {
        get => _material ??= new Material("Particles", Shaders.UNLIT) { RenderQueue = RenderQueue.TRANSPARENT };
        set
        {
            _material = value;
            if (_renderer != null) _renderer.SharedMaterial = value;
        }
    }

    /// <summary>The world-space mesh of the live particles, brought up to date when read.</summary>
    public Mesh? ParticleMesh
    {
        get
        {
            WriteMesh();
            return _mesh;
        }
    }

    public void AddBurst(float time, int count) => _bursts.Add((time, count));

    /// <summary>The sequence the random generator starts from; the same seed repeats the same effect.</summary>
    public void SetSeed(uint seed) => _random = seed == 0 ? 1u : seed;

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _lastPosition = Transform.Position;
        // Bursts at time 0 go off at once, as the effect starts.
        FireBursts(-1f, 0f);
    }

    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear()
    {
        _count = 0;
        _emitDebt = 0f;
    }

    /// <summary>Clears, rewinds the cycle and plays again: what pooled effects do when reused.</summary>
    public void Restart()
    {
        Stop(clear: true);
        _time = 0f;
        Play();
    }

    /// <summary>Emits up to <paramref name="count"/> particles at once (never more than <see cref="MaxParticles"/> alive).</summary>
    public void Emit(int count)
    {
        EnsureAllocated();
        var center = Transform.Position;
        for (int i = 0; i < count && _count < _maxParticles; i++)
        {
            var dir = RandomDirection();
            ref var p = ref _particles[_count++];
            if (FlatShape)
            {
                // Even over the disc's area: the radius goes with the square root.
                float angle = NextFloat() * MathF.Tau, r = ShapeRadius * MathF.Sqrt(NextFloat());
                p.Position = center + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
                p.Velocity = new Vector3(0f, StartSpeed, 0f);
            }
            else
            {
                p.Position = center + dir * (ShapeRadius * MathF.Cbrt(NextFloat()));
                p.Velocity = dir * StartSpeed;
            }
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, StartLifetime);
            p.Size = StartSize;
        }
    }

    protected override void Awake()
    {
        _lastPosition = Transform.Position;
        EnsureAllocated();
        if (PlayOnAwake) Play();
    }

    protected override void OnEnable() => _drawObject?.SetActive(true);
    protected override void OnDisable() => _drawObject?.SetActive(false);

    protected override void OnDestroy()
    {
        if (_drawObject != null && !_drawObject.IsDestroyed) World.Destroy(_drawObject);
    }

    protected override void Update()
    {
        float dt = World.Time.DeltaTime;
        Simulate(dt);
        if (!IsPlaying) return;

        var pos = Transform.Position;
        float moved = Vector3.Distance(pos, _lastPosition);
        _lastPosition = pos;
        _emitDebt += (RateOverTime * dt + RateOverDistance * moved) * QualityScale();
        int n = (int)_emitDebt;
        if (n > 0)
        {
            _emitDebt -= n;
            Emit(n);
        }

        float before = _time;
        _time += dt;
        FireBursts(before, _time);
        if (_time >= Duration && Duration > 0f)
        {
            if (Looping)
            {
                _time -= Duration;
                FireBursts(-1f, _time);
            }
            else IsPlaying = false;
        }
    }

    /// <summary>The low quality level emits fewer particles (bursts keep at least one).</summary>
    private static float QualityScale() =>
        ShaderGlobals.IsKeywordEnabled(ShaderGlobals.LOW_QUALITY) ? RenderSettings.LowQualityParticles : 1f;

    private void FireBursts(float after, float upTo)
    {
        for (int i = 0; i < _bursts.Count; i++)
            if (_bursts[i].Time > after && _bursts[i].Time <= upTo) Emit(Math.Max(1, (int)MathF.Round(_bursts[i].Count * QualityScale())));
    }

    private void Simulate(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last one in; order does not matter for additive-looking puffs.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }
    }

    private void WriteMesh()
    {
        // An idle system has nothing to write, and its mesh stays as the backend has it.
        if (_mesh == null || (_count == 0 && _drawnCount == 0)) return;
        var camera = Camera.Main;
        var right = camera != null ? camera.Transform.Right : Vector3.UnitX;
        var up = camera != null ? camera.Transform.Up : Vector3.UnitY;
        var pos = _mesh.Positions;
        var col = _mesh.Colors;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Lifetime;
            float half = p.Size * (1f - 0.5f * t) * 0.5f;
            var r = right * half;
            var u = up * half;
            var c = p.Position;
            int v = i * 6;
            // Two triangles, clockwise seen from the camera.
            pos[v] = c - r - u; pos[v + 1] = c - r + u; pos[v + 2] = c + r + u;
            pos[v + 3] = c - r - u; pos[v + 4] = c + r + u; pos[v + 5] = c + r - u;
            var colour = StartColor.WithAlpha(StartColor.A * MathF.Min(1f, (1f - t) * 3f));
            for (int k = 0; k < 6; k++) col[v + k] = colour;
            min = Vector3.Min(min, c - new Vector3(half));
            max = Vector3.Max(max, c + new Vector3(half));
        }
        // Only the live particles' quads are drawn and sent to the GPU.
        _mesh.LiveVertexCount = _count * 6;
        _drawnCount = _count;
        _mesh.Bounds = _count > 0 ? Bounds.FromMinMax(min, max) : default;
        _mesh.MarkChanged();
        if (_renderer != null) _renderer.Visible = _count > 0;
    }

    private void EnsureAllocated()
    {
        if (_mesh == null || _particles.Length != _maxParticles) Allocate();
    }

    private void Allocate()
    {
        var old = _particles;
        _particles = new Particle[_maxParticles];
        _count = Math.Min(_count, _maxParticles);
        Array.Copy(old, _particles, Math.Min(old.Length, _count));
        int verts = _maxParticles * 6;
        var normals = new Vector3[verts];
        Array.Fill(normals, Vector3.UnitY);
        _mesh = new Mesh(Name + " Particles", new Vector3[verts], normals, new Color[verts], dynamic: true);
        _mesh.LiveVertexCount = 0;
        _drawnCount = 0;
        if (_drawObject == null)
        {
            // A separate object at the origin, so the world-space vertices are not moved again by this object's transform.
            _drawObject = new GameObject(Name + " Particles", World);
            _renderer = _drawObject.AddComponent<MeshRenderer>();
            _renderer.SharedMaterial = Material;
            _renderer.Visible = false;
            // The quads face the camera, so they are written when a frame is drawn, with the
            // camera where it ends the frame; a world nobody draws (headless) never writes them.
            _renderer.BeforeDraw = WriteMesh;
        }
        _renderer!.Mesh = _mesh;
    }

    private Vector3 RandomDirection()
    {
        // Rejection sampling of the unit ball, then normalised: uniform over directions.
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            float sq = v.LengthSquared();
            if (sq > 1e-4f && sq <= 1f) return v / MathF.Sqrt(sq);
        }
        return Vector3.UnitY;
    }

    private float NextFloat()
    {
        // xorshift32: cheap, deterministic, no allocation.
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
