using System.Numerics;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Headless;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.UI;

namespace Hollowmere.Engine.Tests.Input;

/// <summary>Fingers reach the UI through the touch input, and know whether they started over it.</summary>
public sealed class PointerRoutingTests : IDisposable
{
    private const float DT = 1f / 60f;
    private readonly HeadlessRunner _runner = new();
    private readonly ScriptedTouchSource _source = new() { ScreenWidth = 1280, ScreenHeight = 720 };
    private readonly TouchInput _input;
    private readonly UiButton _button;
    private int _clicks;

    public PointerRoutingTests()
    {
        _input = new TouchInput(_source);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        // A 200 × 100 button in the bottom-left corner of the screen.
        var rect = canvas.Rect.CreateChild("Button");
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.GameObject.AddComponent<UiImage>();
        _button = rect.GameObject.AddComponent<UiButton>();
        _button.Clicked += () => _clicks++;
    }

    public void Dispose()
    {
        _runner.Dispose();
    }

    /// <summary>Window pixels have y down: the button covers window y 620 to 720.</summary>
    private void MouseDown(float x, float windowY)
    {
        _source.MouseLeftDown = true;
        _source.MousePosition = new Vector2(x, windowY);
        _input.Poll(DT);
    }

    private void MouseUp()
    {
        _source.MouseLeftDown = false;
        _input.Poll(DT);
    }

    [Theory]
    [InlineData(100f, 670f, true)]  // on the button
    [InlineData(640f, 360f, false)] // the middle of the screen
    [InlineData(250f, 670f, false)] // just right of it
    public void AFingerKnowsWhetherItStartedOverUi(float x, float windowY, bool overUi)
    {
        MouseDown(x, windowY);
        Assert.Equal(overUi, _input.Fingers[0].StartedOverUi);

        // Dragging onto or off the button later does not change where it started.
        _source.MousePosition = new Vector2(overUi ? 640f : 100f, overUi ? 360f : 670f);
        _input.Poll(DT);
        Assert.Equal(overUi, _input.Fingers[0].StartedOverUi);
    }

    [Fact]
    public void PressAndReleaseOverAButtonClicksItOnce()
    {
        MouseDown(100f, 670f);
        Assert.True(_button.IsPressed);
        Assert.Equal(0, _clicks);
        MouseUp();
        Assert.Equal(1, _clicks);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void ReleasingAfterDraggingOffTheButtonDoesNotClick()
    {
        MouseDown(100f, 670f);
        _source.MousePosition = new Vector2(640f, 360f);
        _input.Poll(DT);
        MouseUp();
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void TheKeysFingerNeverPressesButtons()
    {
        // The keys' finger goes down at the middle of the lower quarter; put the button there.
        _button.GetComponent<RectTransform>()!.AnchoredPosition = _input.KeyAnchor - new Vector2(100f, 50f);
        Assert.Same(_button.GameObject, UiEventSystem.Raycast(_input.KeyAnchor + new Vector2(_input.KeyReach, 0f)));
        _source.KeyAxis = Vector2.UnitX;
        _input.Poll(DT);
        Assert.False(_input.Fingers[0].StartedOverUi);
        _source.KeyAxis = Vector2.Zero;
        _input.Poll(DT);
        Assert.Equal(0, _clicks);
        Assert.False(_button.IsPressed);
    }

    [Fact]
    public void WithRoutingOffTheUiHearsNothing()
    {
        _input.RoutesToUi = false;
        MouseDown(100f, 670f);
        Assert.False(_input.Fingers[0].StartedOverUi);
        MouseUp();
        Assert.Equal(0, _clicks);
    }

    [Fact]
    public void TheMouseHoversOverAButtonWithoutPressingIt()
    {
        _source.MousePosition = new Vector2(100f, 670f);
        _input.Poll(DT);
        Assert.True(_button.IsHovered);
        Assert.False(_button.IsPressed);
        Assert.Empty(_input.Fingers);

        _source.MousePosition = new Vector2(640f, 360f);
        _input.Poll(DT);
        Assert.False(_button.IsHovered);
        Assert.Equal(0, _clicks);
    }
}
