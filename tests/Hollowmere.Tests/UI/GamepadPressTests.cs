using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Tests.Player;
using Hollowmere.UI;

namespace Hollowmere.Tests.UI;

/// <summary>The pad's A in the game scene: it presses the world button in reach as a tap would.</summary>
public class GamepadPressTests : PlayerTest
{
    private readonly ScriptedGamepadSource _pad = new();

    public GamepadPressTests() => GamepadInput.Current = new GamepadInput(_pad);

    private void PressA()
    {
        _pad.Hold(GamepadButton.A);
        GamepadInput.Current!.Poll();
        Frame();
        _pad.Release(GamepadButton.A);
        GamepadInput.Current.Poll();
        Frame();
    }

    private UIWorldButton WorldButton(Vector3 at, Action onClick)
    {
        var anchor = new GameObject("Anchor", Runner.World);
        anchor.Transform.Position = at;
        var button = WorldWidgetBuilder.WorldButton("TestButton");
        button.Setup(anchor, onClick);
        button.Show(1f);
        return button;
    }

    [Fact]
    public void APressesTheDropButtonBeforeAnyWorldButton()
    {
        LoadGame();
        var pressed = new List<string>();
        var player = The.Player!.character!.Transform.Position;
        WorldButton(player, () => pressed.Add("world"));
        The.UIGameplay!.ShowDropButton(LootElement.Type.Wood, () => pressed.Add("drop"));
        Frame(30);

        PressA();
        Assert.Equal(["drop"], pressed);

        The.UIGameplay.HideDropButton();
        Frame(30);
        PressA();
        Assert.Equal(["drop", "world"], pressed);
    }

    [Fact]
    public void APressesTheNearestShownWorldButtonAndNothingWhenNoneIsShown()
    {
        LoadGame();
        var pressed = new List<string>();
        var player = The.Player!.character!.Transform.Position;
        PressA();
        Assert.Empty(pressed);

        WorldButton(player + new Vector3(8f, 0f, 0f), () => pressed.Add("far"));
        var near = WorldButton(player + new Vector3(2f, 0f, 0f), () => pressed.Add("near"));
        Frame(30);
        PressA();
        Assert.Equal(["near"], pressed);

        near.Hide(animate: false);
        PressA();
        Assert.Equal(["near", "far"], pressed);
    }

    public override void Dispose()
    {
        GamepadInput.Current = null;
        base.Dispose();
    }
}
