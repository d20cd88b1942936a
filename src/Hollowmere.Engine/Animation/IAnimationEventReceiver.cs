namespace Hollowmere.Engine.Animation;

/// <summary>A component on the animator's object that hears every clip event the animator raises.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(Animator animator, AnimationEvent e);
}
