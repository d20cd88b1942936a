/*
 * Drives the game with a scripted gamepad and checks which button a press lands on: the drop
 * button, a world button, a resource pack's button, a settings toggle or the developer card. The
 * constructor puts the scripted pad behind the static `GamepadInput.Current`, so presses take the
 * same route as real input. Tests load the game, build their targets around the player, step
 * frames until these are shown, then press and compare what the click callbacks recorded.
 */
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Persistence;
using Hollowmere.Tests.Player;
using Hollowmere.UI;

namespace Hollowmere.Tests.UI;

/// <summary>The pad's A in the game scene: it presses the world button in reach as a tap would.</summary>
public class GamepadPressTests : PlayerTest
{
    private readonly ScriptedGamepadSource _pad = new();

    public GamepadPressTests() => GamepadInput.Current = new GamepadInput(_pad);

    private void PressA() => Tap(GamepadButton.A);

    /// <summary>
    /// Press and release each get their own poll and frame, so the game sees two separate changes.
    /// Without the polled release, repeated taps of one button would look like a single long hold.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        _pad.Hold(button);
        GamepadInput.Current!.Poll();
        Frame();
        _pad.Release(button);
        GamepadInput.Current.Poll();
        Frame();
    }

    /// <summary>
    /// The button follows a bare anchor object placed at the given point. Tests that expect a click
    /// step 30 frames after `Show` before they press.
    /// </summary>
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
        // The world button stands right on the player, so distance cannot be why the drop button
        // wins the first press.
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

        // The far button is made first, so picking by creation order would record "far" and fail.
        WorldButton(player + new Vector3(8f, 0f, 0f), () => pressed.Add("far"));
        var near = WorldButton(player + new Vector3(2f, 0f, 0f), () => pressed.Add("near"));
        Frame(30);
        PressA();
        Assert.Equal(["near"], pressed);

        // Hidden without animation and with no frame stepped, the near button must drop out at
        // once, which leaves the one 8 units away as the target.
        near.Hide(animate: false);
        PressA();
        Assert.Equal(["near", "far"], pressed);
    }

    [Fact]
    public void APressesAResourcePacksWatchAdButtonWhileItIsOffered()
    {
        LoadGame();
        var player = The.Player!.character!.Transform.Position;
        var spot = new Hollowmere.Content.IslandTerrainData.ResourcePackSpot { lootType = LootElement.Type.Wood, corruptedType = LootElement.Type.CorruptedWood };
        var pack = Hollowmere.Content.ResourcePackModels.Build(spot, player + new Vector3(1.5f, 0f, 0f), new GameObject("Packs", Runner.World).Transform);
        // The pack stands 1.5 units from the player, so a radius of 3 puts the player within its
        // range.
        pack.GameObject.GetComponent<Engine.Physics.SphereCollider>()!.Radius = 3f;
        pack.Activate();
        int presses = 0;
        pack.Button!.button!.Clicked += () => presses++;
        Frame(30);
        Assert.True(pack.Button.button.Interactable);

        PressA();
        Assert.Equal(1, presses);

        pack.Button.ToggleButton(false);
        Frame(30);
        PressA();
        Assert.Equal(1, presses);
    }

    [Fact]
    public void InAnOpenPanelTheDpadMovesAVisibleFrameAndAPressesTheFramedButton()
    {
        LoadGame();
        var hud = The.UIGameplay!;
        var focus = hud.panelFocus!;
        var pressed = new List<string>();
        // This button would take the A press if the open panel let it through, so `pressed` must
        // stay empty to the end.
        WorldButton(The.Player!.character!.Transform.Position, () => pressed.Add("world"));
        hud.OpenSettings();
        Frame(2);

        var panel = hud.settingsPanel!.GetComponent<UISettingsPanel>()!;
        Assert.Same(panel.musicToggle, focus.Focused);
        Assert.True(focus.frame!.GameObject.ActiveSelf);
        var framed = focus.frame.CanvasRect;
        var music = panel.musicToggle!.GetComponent<Engine.UI.RectTransform>()!.CanvasRect;
        // A rectangle that contains two opposite corners contains the whole toggle.
        Assert.True(framed.Contains(music.Min) && framed.Contains(music.Max), $"frame {framed} around {music}");

        Tap(GamepadButton.DpadDown);
        Assert.Same(panel.soundToggle, focus.Focused);
        // Read before the press because the test expects a flip, not a particular value.
        bool soundsOn = SaveController.Settings.soundsOn;
        PressA();
        Assert.Equal(!soundsOn, SaveController.Settings.soundsOn);
        Assert.Empty(pressed); // the world's A waits while a panel is open

        // More taps than needed: focus must stay on the back button and not wrap to the top.
        for (int i = 0; i < 10; i++) Tap(GamepadButton.DpadDown); // stops at the last button
        Assert.Same(panel.backButton, focus.Focused);
        Tap(GamepadButton.DpadUp);
        Tap(GamepadButton.DpadRight);
        Assert.Same(panel.backButton, focus.Focused);
        PressA();
        Frame();

        Assert.False(hud.IsSettingsOpen());
        Assert.False(focus.frame.GameObject.ActiveSelf);
        Assert.Empty(pressed);
    }

    [Fact]
    public void TheDpadAlsoWorksTheDeveloperCardOnItsOwnCanvas()
    {
        Hollowmere.DevTools.DevMenu.InGame = true;
        LoadGame();
        var focus = The.UIGameplay!.panelFocus!;
        // `Single` throws unless exactly one root object carries the menu.
        var menu = Runner.World.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponent<Hollowmere.DevTools.DevMenu>()).Single(m => m != null)!;
        menu.Toggle();
        Frame(2);

        Assert.True(focus.HasOpenPanel);
        Assert.True(focus.frame!.GameObject.ActiveInHierarchy);
        Assert.Same(menu.GameObject.Transform, focus.frame.Transform.Parent); // drawn over the card, in its units
        // The check compares against this count, so the starting stock does not matter.
        int stone = SaveController.inventoryData.GetResourceCount(LootElement.Type.Stone);
        Tap(GamepadButton.DpadDown); // the card's second button: more stone
        PressA();
        Assert.Equal(stone + Hollowmere.DevTools.DevMenu.RESOURCE_STEP, SaveController.inventoryData.GetResourceCount(LootElement.Type.Stone));

        menu.Toggle();
        Frame(2);
        Assert.False(focus.HasOpenPanel);
    }
}
