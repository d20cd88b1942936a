/*
 * Builds one-collider game objects for the physics tests and supplies two helpers that record what
 * the engine calls on them. The shape builders go through Place, which creates the object, and
 * then set their own dimensions on the collider it returns. TriggerLog keeps callbacks in order of
 * arrival, so a test can compare a whole sequence, and ConstantController counts its calls while
 * feeding a fixed velocity to the motor that asks for one.
 */
using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Physics;

namespace Hollowmere.Engine.Tests.Physics;

/// <summary>Small builders for physics test scenes.</summary>
internal static class Scenes
{
    /// <summary>
    /// Returns the collider rather than the object; callers reach the object through its GameObject
    /// property to add a body or a listener.
    /// </summary>
    public static T Place<T>(string name, Vector3 position, int layer = 0, bool trigger = false) where T : Collider, new()
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var c = go.AddComponent<T>();
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var c = Place<SphereCollider>(name, position, layer, trigger);
        c.Radius = radius;
        return c;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var c = Place<BoxCollider>(name, position, layer, trigger);
        c.Size = size;
        return c;
    }

    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height, int layer = 0, bool trigger = false)
    {
        var c = Place<CapsuleCollider>(name, position, layer, trigger);
        c.Radius = radius;
        c.Height = height;
        return c;
    }
}

/// <summary>Writes down every trigger callback its object receives, as "enter:Other" and so on.</summary>
internal sealed class TriggerLog : Component
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Filled on enter only, so its indexes follow the enter events and not the entries of Events.
    /// </summary>
    public readonly List<int> Layers = new();

    /// <summary>
    /// The colon belongs to the prefix, so a kind has to match the whole word before it.
    /// </summary>
    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    protected override void OnTriggerEnter(Collider other) { Events.Add("enter:" + other.Name); Layers.Add(other.Layer); }
    protected override void OnTriggerStay(Collider other) => Events.Add("stay:" + other.Name);
    protected override void OnTriggerExit(Collider other) => Events.Add("exit:" + other.Name);
}

/// <summary>Drives a motor at a fixed world velocity on the ground, facing where it goes.</summary>
internal sealed class ConstantController : ICharacterController
{
    public Vector3 Velocity { get; set; }
    public readonly List<Collider> Ignored = new();
    public int RotationCalls, VelocityCalls;

    /// <summary>
    /// Leaves the rotation it is handed unchanged; only the call is counted.
    /// </summary>
    public void UpdateRotation(ref Quaternion currentRotation, float deltaTime) => RotationCalls++;

    /// <summary>
    /// Overwrites the incoming velocity instead of adding to it, so whatever the motor had built up
    /// is dropped at each call.
    /// </summary>
    public void UpdateVelocity(ref Vector3 currentVelocity, float deltaTime)
    {
        VelocityCalls++;
        currentVelocity = Velocity;
    }

    public bool IsColliderValidForCollisions(Collider collider) => !Ignored.Contains(collider);
}
