using Hollowmere.Engine.Core;

namespace Hollowmere.Engine.UI;

/// <summary>
/// A pressable element. It raises its events for down, up, enter, exit and click while it is
/// interactable (its own flag and every fade group above it); a non-interactable button stays
/// silent but still catches the pointer, so nothing behind it is pressed.
/// </summary>
public class UiButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public bool Interactable { get; set; } = true;

    public bool IsPressed { get; private set; }
    public bool IsHovered { get; private set; }

    public event Action? Clicked;
    public event Action? Down;
    public event Action? Up;
    public event Action? Entered;
    public event Action? Exited;

    public bool IsInteractable() => Interactable && FadeGroup.IsInteractable(GameObject);

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
        Down?.Invoke();
    }

    public void OnPointerUp(PointerEventData e)
    {
        bool was = IsPressed;
        IsPressed = false;
        if (was && IsInteractable()) Up?.Invoke();
    }

    public void OnPointerEnter(PointerEventData e)
    {
        IsHovered = true;
        if (IsInteractable()) Entered?.Invoke();
    }

    public void OnPointerExit(PointerEventData e)
    {
        IsHovered = false;
        if (IsInteractable()) Exited?.Invoke();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) OnClick();
    }

    /// <summary>What a click does; a toggle flips itself here.</summary>
    protected virtual void OnClick() => Clicked?.Invoke();

    /// <summary>Clicks the button from code, as a pointer would (only if interactable).</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick();
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        IsHovered = false;
    }
}
