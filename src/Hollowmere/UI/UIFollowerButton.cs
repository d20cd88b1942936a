using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;
using Hollowmere.Engine.UI;
using Hollowmere.Followers;
using Hollowmere.Util;

namespace Hollowmere.UI;

/// <summary>The invite button floating over a chanting worker: pressing it takes the worker from its spot to follow the player.</summary>
public sealed class UIFollowerButton : Component
{
    /// <summary>Shown a little smaller than the assign button: it floats right over a worker's head.</summary>
    public const float SHOW_SCALE = 0.3f;

    public Vector3 offset = new(0f, 1f, 0f);
    public UiButton? btn;

    /// <summary>The visible part on the button's world canvas; without one the button's object is it.</summary>
    public GameObject? root;

    private Follower? _follower;

    private GameObject Body => root ?? GameObject;

    public Follower? Follower => _follower;
    public bool IsVisible => Body.ActiveSelf;

    protected override void Awake()
    {
        if (btn != null) btn.Clicked += OnInvite;
    }

    public void Show(Follower follower)
    {
        if (ReferenceEquals(_follower, follower) && Body.ActiveSelf) return;
        _follower = follower;
        Transform.Position = follower.Transform.Position + offset;
        Body.ToggleWithScaleAnim(true, true, SHOW_SCALE);
        if (btn != null) btn.Interactable = true;
    }

    public void Hide()
    {
        if (_follower == null) return;
        if (btn != null) btn.Interactable = false;
        Body.Transform.KillTweens();
        Body.SetActive(false);
        _follower = null;
    }

    public void OnInvite()
    {
        if (_follower == null) return;
        The.Player?.AskToFollow(_follower);
        Hide();
    }

    protected override void LateUpdate()
    {
        if (_follower != null) Transform.Position = _follower.Transform.Position + offset;
    }
}
