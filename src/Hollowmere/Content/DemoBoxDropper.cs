using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;

namespace Hollowmere.Content;

/// <summary>
/// B drops a wooden box a few units above and ahead of the character, thrown a little sideways
/// and spinning; rigid bodies make it bounce, tip and settle on the ground or a rock. After
/// <see cref="MAX_BOXES"/> the oldest box is picked up again and dropped anew.
/// </summary>
public sealed class DemoBoxDropper : Component
{
    public const int MAX_BOXES = 12;
    public const float BOX_SIZE = 0.6f;

    private static Mesh? _mesh;
    private static Material? _material;
    private readonly Rigidbody[] _boxes = new Rigidbody[MAX_BOXES];
    private int _next;

    public Transform? Target { get; set; }

    /// <summary>Boxes dropped so far.</summary>
    public int Dropped { get; private set; }

    public IEnumerable<Rigidbody> Boxes
    {
        get
        {
            for (int i = 0; i < MAX_BOXES; i++)
                if (_boxes[i] != null) yield return _boxes[i];
        }
    }

    protected override void Update()
    {
        if (KeyboardInput.Pressed(Key.B)) Drop();
    }

    public Rigidbody Drop()
    {
        var from = Target?.Position ?? Transform.Position;
        var forward = Target != null ? Target.Forward : Vector3.UnitZ;
        int i = _next;
        _next = (_next + 1) % MAX_BOXES;
        var body = _boxes[i] ??= Create(i);
        float side = (Dropped % 3 - 1) * 0.8f;
        body.Position = from + forward * 1.5f + new Vector3(0f, 4f, 0f);
        body.Rotation = Quat.Euler(Dropped * 37f % 360f, Dropped * 53f % 360f, 0f);
        body.Velocity = new Vector3(side, 1.5f, 0f) + forward * 1.2f;
        body.AngularVelocity = new Vector3(2.5f, 1.5f, -2f);
        body.WakeUp();
        Dropped++;
        return body;
    }

    private static Rigidbody Create(int index)
    {
        _mesh ??= BoxMesh();
        _material ??= new Material("Crate");
        var go = new GameObject("Box " + index);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = _mesh;
        r.SharedMaterial = _material;
        go.AddComponent<BoxCollider>().Size = new Vector3(BOX_SIZE);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 2f;
        body.Bounciness = 0.45f;
        body.Friction = 0.6f;
        return body;
    }

    private static Mesh BoxMesh()
    {
        var b = new MeshBuilder { Color = Color.Hex("#B07A4A") };
        b.Box(new Vector3(0f, -BOX_SIZE / 2f, 0f), new Vector3(BOX_SIZE));
        b.Color = Color.Hex("#8B5A3C");
        // Darker planks across the top and bottom make the tumbling readable.
        b.Box(new Vector3(0f, BOX_SIZE / 2f - 0.01f, 0f), new Vector3(BOX_SIZE * 1.02f, 0.06f, 0.12f));
        b.Box(new Vector3(0f, -BOX_SIZE / 2f - 0.05f, 0f), new Vector3(0.12f, 0.06f, BOX_SIZE * 1.02f));
        return b.Build("Crate");
    }
}
