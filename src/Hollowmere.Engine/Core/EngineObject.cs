namespace Hollowmere.Engine.Core;

/// <summary>
/// Base of everything that lives in a scene and can be destroyed. A destroyed object compares
/// equal to null through <c>==</c> and converts to false, so game code can keep a reference and
/// ask <c>if (target)</c> or <c>target == null</c>. Note that <c>is null</c> bypasses the
/// operator and only checks the reference.
/// <see cref="Equals(object?)"/> and <see cref="GetHashCode"/> are reference identity, so lists,
/// dictionaries and sets keep two destroyed objects apart.
/// </summary>
public abstract class EngineObject
{
    public bool IsDestroyed { get; internal set; }

    public static bool Exists(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    public static implicit operator bool(EngineObject? obj) => Exists(obj);

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = !Exists(a), bGone = !Exists(b);
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);
}
