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

    private GameObject? _toTrack;
    private Action? _callback;

    public bool IsVisible => GameObject.ActiveSelf;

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
        if (GameObject.ActiveSelf) return;
        GameObject.ToggleWithScaleAnim(true, true, scale);
        if (btn != null) btn.Interactable = true;
    }

    public virtual void Hide(bool animate)
    {
        if (!GameObject.ActiveSelf) return;
        if (btn != null) btn.Interactable = false;
        if (animate) GameObject.ToggleWithScaleAnim(false, true);
        else
        {
            Transform.KillTweens();
            GameObject.SetActive(false);
        }
    }

    protected override void LateUpdate()
    {
        if (_toTrack != null) Transform.Position = _toTrack.Transform.Position + offset;
    }

    private void OnClicked() => _callback?.Invoke();
}
