namespace Hollowmere.Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

/// <summary>A named value of a controller that transitions test; the hash is <see cref="Animator.StringToHash"/> of the name.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue, int Index)
{
    public int Hash { get; } = Animator.StringToHash(Name);
}
