using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// An on/off switch: a click flips it and raises <see cref="ValueChanged"/>; code can set it
/// without raising that (loading settings must not replay the click). The graphics swap with the
/// state: an object shown only when on and one shown only when off, and an image whose sprite
/// follows the state.
/// </summary>
public sealed class UiToggle : UiButton
{
    private bool _isOn;

    public event Action<bool>? ValueChanged;

    public GameObject? OnObject { get; set; }
    public GameObject? OffObject { get; set; }
    public UiImage? TargetImage { get; set; }
    public UiSprite? OnSprite { get; set; }
    public UiSprite? OffSprite { get; set; }

    /// <summary>Setting a new value raises <see cref="ValueChanged"/>.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        RefreshGraphics();
    }

    public void RefreshGraphics()
    {
        OnObject?.SetActive(_isOn);
        OffObject?.SetActive(!_isOn);
        if (TargetImage != null && (OnSprite != null || OffSprite != null)) TargetImage.Sprite = _isOn ? OnSprite : OffSprite;
    }

    protected override void OnClick()
    {
        base.OnClick();
        IsOn = !_isOn;
    }

    protected override void OnEnable() => RefreshGraphics();
}
