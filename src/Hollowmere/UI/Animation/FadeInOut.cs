/*
 * Fades one alpha in and out with a tween sequence that is built on the first enable and replayed
 * on later ones. Build binds a getter and setter to the image or, failing that, the fade group,
 * and MakeSequence and Replay work only through that pair. With neither component no sequence
 * exists, so the next enable searches again.
 */
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI.Animation;

/// <summary>Fades its image or fade group in after a delay, holds it, and fades it out; optionally for ever.</summary>
public sealed class FadeInOut : Component
{
    public float delayIn;
    public float keepVisibleFor = 1f;
    public float inDuration = 0.25f;
    public float outDuration = 0.25f;
    public bool loop;

    private Sequence? _sequence;
    private Func<float>? _get;
    private Action<float>? _set;

    protected override void OnEnable()
    {
        if (_sequence == null) Build();
        else Replay();
    }

    private void Build()
    {
        var image = GetComponent<UiImage>();
        var group = image == null ? GetComponent<FadeGroup>() : null;
        if (image != null)
        {
            _get = () => image.Color.A;
            _set = a => image.Color = image.Color.WithAlpha(a);
        }
        else if (group != null)
        {
            _get = () => group.Alpha;
            _set = a => group.Alpha = a;
        }
        else return;
        _set(0f);
        MakeSequence();
    }

    private void MakeSequence()
    {
        _sequence = World.Tweens.Sequence();
        _sequence.Insert(delayIn, World.Tweens.To(_get!, _set!, 1f, inDuration).SetEase(Ease.Linear));
        // The hold counts from the start of the fade-in: with the defaults alpha rises over 0 to
        // 0.25 s, stays at 1 until 1 s and is gone at 1.25 s.
        _sequence.Insert(delayIn + keepVisibleFor, World.Tweens.To(_get!, _set!, 0f, outDuration).SetEase(Ease.Linear));
        // Kept after it finishes, so every later enable replays this one sequence.
        _sequence.SetTarget(this).SetAutoKill(false);
        if (loop) _sequence.SetLoops(-1);
    }

    private void Replay()
    {
        _sequence!.Complete();
        // Comes after Complete, which may itself write an alpha, so the object is invisible during
        // delayIn.
        _set!(0f);
        _sequence.Restart();
    }

    protected override void OnDestroy() => _sequence?.Kill();
}
