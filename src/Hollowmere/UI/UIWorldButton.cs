using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;
using Hollowmere.Util;

namespace Hollowmere.UI;

/// <summary>A world button that tracks a scene object, such as the one assigning followers to a building.</summary>
public class UIWorldButton : Component
{
    public UiButton? btn;
    public Vector3 offset = new(0f, 1f, 0f);

    /// <summary>
    /// What shows and hides with the scale animation. A world canvas carries its units-to-metres
    /// scale on its own object, so its visible part is a child; without one the button's object is it.
    /// </summary>
    public GameObject? root;

    private GameObject? _toTrack;
    private Action? _callback;

    private GameObject Body => root ?? GameObject;

    public bool IsVisible => Body.ActiveSelf;
    public GameObject? Tracked => _toTrack;

    protected override void OnEnable()
    {
        if (btn != null) WorldButtons.Add(btn);
    }

    protected override void OnDisable()
    {
        if (btn != null) WorldButtons.Remove(btn);
    }

    protected override void Awake()
    {
        if (btn != null) btn.Clicked += OnClicked;
    }

    public virtual void Setup(GameObject toTrack, Action callback)
    {
        _callback = callback;
        _toTrack = toTrack;
    }

    public virtual void Setup(GameObject toTrack, Vector3 offset, Action callback)
    {
        this.offset = offset;
        Setup(toTrack, callback);
    }

    public virtual void Show(float scale)
    {
        if (Body.ActiveSelf) return;
        if (_toTrack != null) Transform.Position = _toTrack.Transform.Position + offset;
        Body.ToggleWithScaleAnim(true, true, scale);
        if (btn != null) btn.Interactable = true;
    }

    public virtual void Hide(bool animate)
    {
        if (!Body.ActiveSelf) return;
        if (btn != null) btn.Interactable = false;
        if (animate) Body.ToggleWithScaleAnim(false, true);
        else
        {
            Body.Transform.KillTweens();
            Body.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        if (_toTrack != null) Transform.Position = _toTrack.Transform.Position + offset;
    }

    private void OnClicked() => _callback?.Invoke();
}
