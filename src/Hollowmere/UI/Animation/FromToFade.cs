/*
 * Drives the alpha of one target from the progress of FromToTimer. Awake picks the easing and
 * looks up the single component that rendererType names, on targetObject or else on its own
 * object. Apply then writes the alpha on each timer update, and a yoyo reverses after every step.
 * FastForward is inherited unchanged, so an active fade jumps to progress 1 for either loop type.
 */
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;

namespace Hollowmere.UI.Animation;

/// <summary>A from-to timer that drives an alpha: of a mesh's own material, an interface image or a fade group.</summary>
public sealed class FromToFade : FromToTimer
{
    public enum RendererType { Sprite = 0, MeshRenderer = 1, UIImage = 2, CanvasGroup = 3 }
    public enum LoopType { Yoyo = 0, Restart = 1 }

    public RendererType rendererType = RendererType.UIImage;
    public bool useCurve;
    public PennerEasing ease = PennerEasing.InQuad;
    public AnimationCurve curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public float from, to = 1f;
    public GameObject? targetObject;
    public LoopType loopType = LoopType.Yoyo;

    private MeshRenderer? _mesh;
    private UiImage? _image;
    private FadeGroup? _group;

    protected override void Awake()
    {
        easing = useCurve ? PennerEasings.Linear : PennerEasings.Get(ease);
        var obj = targetObject ?? GameObject;
        switch (rendererType)
        {
            case RendererType.MeshRenderer: _mesh = obj.GetComponent<MeshRenderer>(); break;
            case RendererType.UIImage: _image = obj.GetComponent<UiImage>(); break;
            case RendererType.CanvasGroup: _group = obj.GetComponent<FadeGroup>(); break;
            // There are no flat sprite renderers in this game's scenes; a sprite fade finds nothing.
        }
        // With nothing to fade the component removes itself; the null checks in Apply make any
        // call before that harmless.
        if (_mesh == null && _image == null && _group == null) Destroy(this);
    }

    protected override void Apply(float t)
    {
        // A curve supplies the alpha itself, unclamped and without from and to; otherwise the
        // clamp holds it between the two, so progress 1.05 from 0 to 1 gives 1.
        float alpha = useCurve ? curve.Evaluate(t) : from + (to - from) * Math.Clamp(t, 0f, 1f);
        if (_mesh != null)
        {
            var m = _mesh.Material;
            if (m != null) m.Color = m.Color.WithAlpha(alpha);
        }
        if (_image != null) _image.Color = _image.Color.WithAlpha(alpha);
        if (_group != null) _group.Alpha = alpha;
    }

    protected override void OnStepCompleted()
    {
        if (loopType == LoopType.Yoyo) reverse = !reverse;
    }
}
