using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Util;

namespace Hollowmere.UI;

/// <summary>The screen button that puts down the carried animal; it shows the animal's icon.</summary>
public sealed class UIDropButton : Component
{
    public UiImage? icon;
    public UiButton? btn;

    private Action? _callback;

    /// <summary>Shown and clickable: popping out already counts as gone.</summary>
    public bool IsShown => GameObject.ActiveSelf && btn != null && btn.Interactable;

    public LootElement.Type Type { get; private set; }

    protected override void Awake()
    {
        if (btn != null) btn.Clicked += OnClicked;
    }

    public void Init(LootElement.Type type, Action callback)
    {
        Type = type;
        var data = The.Resources?.database;
        if (icon != null && data != null && data.iconSprites.TryGetValue(type, out var sprite))
            icon.SetSprite(LootElement.RESOURCES_ATLAS, sprite);
        _callback = callback;
    }

    public void Show(float scale)
    {
        // A button still popping out is brought back rather than left to vanish.
        if (IsShown) return;
        GameObject.ToggleWithScaleAnim(true, true, scale);
        if (btn != null) btn.Interactable = true;
    }

    public void Hide()
    {
        if (!GameObject.ActiveSelf) return;
        if (btn != null) btn.Interactable = false;
        _callback = null;
        GameObject.ToggleWithScaleAnim(false, true);
    }

    private void OnClicked() => _callback?.Invoke();
}
