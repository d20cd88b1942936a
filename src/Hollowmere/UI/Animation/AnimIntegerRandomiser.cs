using Hollowmere.Engine.Animation;
using Hollowmere.Util;

namespace Hollowmere.UI.Animation;

/// <summary>
/// Rolls an integer parameter each time an animator enters the states it is attached to, so a
/// state machine can branch into one of several variations (idle fidgets, for one) without the
/// game code choosing. The value is uniform from <see cref="minimum"/> to <see cref="maximum"/>,
/// both included. One randomiser may serve a shared controller: it keeps no per-animator state.
/// </summary>
public sealed class AnimIntegerRandomiser
{
    public string parameter = "Random";
    public int minimum = 1;
    public int maximum = 4;

    private int _hash;
    private string? _hashedName;

    /// <summary>Rolls on every entry into <paramref name="state"/>; returns the state for chaining.</summary>
    public AnimatorState AttachTo(AnimatorState state)
    {
        state.Entered += OnStateEnter;
        return state;
    }

    public void OnStateEnter(Animator animator)
    {
        if (!ReferenceEquals(_hashedName, parameter))
        {
            _hashedName = parameter;
            _hash = Animator.StringToHash(parameter);
        }
        animator.SetInteger(_hash, GameRandom.RangeInclusive(minimum, maximum));
    }
}
