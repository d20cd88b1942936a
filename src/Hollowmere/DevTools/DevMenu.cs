using System.Globalization;
using System.Numerics;
using Hollowmere.Content.Icons;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Routines;
using Hollowmere.Engine.UI;
using Hollowmere.Quality;
using Hollowmere.UI;

namespace Hollowmere.DevTools;

/// <summary>
/// The developer menu over the game: a small "DEV" button at the bottom left (or F1) opens a
/// card of cheat buttons. Only a game started with the developer switch has it; the game scene
/// does not create it otherwise. Reset asks again before it forgets everything.
/// </summary>
public sealed class DevMenu : Component
{
    /// <summary>Resources one press of a resource button adds.</summary>
    public const int RESOURCE_STEP = 100;

    /// <summary>The clock jump: a little over the long-absence threshold, so the reveal replays on the next return.</summary>
    public const long CLOCK_JUMP_SECONDS = 3600;

    public const string RESET_CAPTION = "RESET PROGRESS";
    public const string RESET_CONFIRM_CAPTION = "REALLY RESET?";

    private static readonly Color ButtonColor = Color.Hex("#5B4A7A");
    private static readonly Color DangerColor = Color.Hex("#B8403A");

    public GameObject? panel;
    public UiText? frameTimeLabel;

    private readonly Dictionary<string, UiButton> _buttons = new();
    private readonly Dictionary<string, UiText> _captions = new();
    private bool _confirmingReset;
    private int _targetLevel;
    private Routine? _raising;
    private bool _showFrameTime;
    private float _frameTimeSum;
    private int _frameTimeCount;

    /// <summary>Whether the game scene gets the menu: the program's developer switch.</summary>
    public static bool InGame { get; set; }

    /// <summary>The program's screenshot, when it offers one (the window does; headless runs do not).</summary>
    public static Action? TakeScreenshot { get; set; }

    /// <summary>The menu's buttons by caption, for the game and its tests to press.</summary>
    public IReadOnlyDictionary<string, UiButton> Buttons => _buttons;

    public bool IsOpen => panel != null && panel.ActiveSelf;

    public void Toggle() => panel?.SetActive(!IsOpen);

    protected override void Update()
    {
        if (KeyboardInput.Pressed(Key.F1)) Toggle();
        if (_showFrameTime && frameTimeLabel != null) ShowFrameTime();
    }

    private void ShowFrameTime()
    {
        _frameTimeSum += World.Time.UnscaledDeltaTime;
        _frameTimeCount++;
        if (_frameTimeSum < 0.5f) return;
        // Twice a second, so the text (and its small allocation) changes rarely.
        float ms = _frameTimeSum / _frameTimeCount * 1000f;
        frameTimeLabel!.Text = string.Create(CultureInfo.InvariantCulture, $"{ms:0.0} ms  {1000f / ms:0} fps");
        _frameTimeSum = 0f;
        _frameTimeCount = 0;
    }

    /// <summary>Presses a button by its caption; false when there is none.</summary>
    public bool Press(string caption)
    {
        if (!_buttons.TryGetValue(caption, out var button)) return false;
        button.Click();
        return true;
    }

    internal static void ResetForNewProcess()
    {
        InGame = false;
        TakeScreenshot = null;
        DevOverlays.Reset();
    }

    // ---- building -------------------------------------------------------------------------

    /// <summary>Builds the menu's canvas in the current scene.</summary>
    public static DevMenu Build()
    {
        var go = new GameObject("DevMenu");
        go.SetActive(false); // fields are wired before anything wakes
        var canvas = go.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.SortingOrder = 900; // over the game's screens, under the consent popup
        var root = go.AddComponent<RectTransform>();
        var menu = go.AddComponent<DevMenu>();

        var open = UiBuild.Child(root, "DevButton", new Vector2(0f, 0f), new Vector2(46f, 26f), new Vector2(76f, 36f));
        menu.AddButton(open, "DEV", 20f, ButtonColor, menu.Toggle);

        var card = UiBuild.Child(root, "DevPanel", new Vector2(0f, 0.5f), new Vector2(250f, 20f), new Vector2(470f, 630f));
        UiBuild.Panel(card);
        menu.panel = card.GameObject;
        // The pad's D-pad and A work the card like the game's own panels.
        The.UIGameplay?.panelFocus?.panels.Add(card.GameObject);

        int slot = 0;
        foreach (var type in DevCheats.StoredResources)
        {
            var t = type;
            menu.Slot(card, slot++, $"+{RESOURCE_STEP} {Caption(type)}", () => DevCheats.AddResource(t, RESOURCE_STEP));
        }
        menu.Slot(card, slot++, "LEVEL +1", () => menu.RaiseLevel(1));
        menu.Slot(card, slot++, "LEVEL +5", () => menu.RaiseLevel(5));
        menu.Slot(card, slot++, "ALL TOOLS", DevCheats.UnlockAllTools);
        menu.Slot(card, slot++, "SPAWN ANIMALS", () => DevCheats.SpawnAnimals());
        menu.Slot(card, slot++, "WIN FOLLOWERS", () => DevCheats.ConvertReadyFollowers());
        menu.Slot(card, slot++, "QUALITY LOW", () => DevCheats.SetQuality(0));
        menu.Slot(card, slot++, "QUALITY HIGH", () => DevCheats.SetQuality(1));
        menu.Slot(card, slot++, "FRAME RATE", menu.CycleFramerate);
        menu.Slot(card, slot++, "FRAME TIME", menu.ToggleFrameTime);
        menu.Slot(card, slot++, "PHYSICS VIEW", () => DevOverlays.Physics = !DevOverlays.Physics);
        menu.Slot(card, slot++, "TRIGGER VIEW", () => DevOverlays.Triggers = !DevOverlays.Triggers);
        menu.Slot(card, slot++, "NAVIGATION VIEW", () => DevOverlays.Navigation = !DevOverlays.Navigation);
        menu.Slot(card, slot++, "SCREENSHOT", () => TakeScreenshot?.Invoke());
        menu.Slot(card, slot++, "CLOCK +1 H", () => DevCheats.JumpClock(CLOCK_JUMP_SECONDS));
        menu.Slot(card, slot++, RESET_CAPTION, menu.OnReset, DangerColor);

        var readout = UiBuild.Child(root, "FrameTime", new Vector2(0f, 0f), new Vector2(250f, 26f), new Vector2(240f, 30f));
        menu.frameTimeLabel = UiBuild.Label(readout, "", 22f, Color.White);
        readout.GameObject.SetActive(false);

        card.GameObject.SetActive(false);
        go.SetActive(true);
        return menu;
    }

    private static string Caption(LootElement.Type type) => type switch
    {
        LootElement.Type.CorruptedWood => "DARK WOOD",
        LootElement.Type.CorruptedStone => "DARK STONE",
        LootElement.Type.CorruptedMushroom => "DARK MUSHROOM",
        LootElement.Type.CorruptedPumpkin => "DARK PUMPKIN",
        _ => type.ToString().ToUpperInvariant(),
    };

    /// <summary>Two columns of buttons down the card.</summary>
    private void Slot(RectTransform card, int index, string caption, Action onClick, Color? color = null)
    {
        var at = new Vector2(index % 2 == 0 ? -112f : 112f, 275f - index / 2 * 50f);
        var rect = UiBuild.Child(card, caption, new Vector2(0.5f, 0.5f), at, new Vector2(214f, 44f));
        AddButton(rect, caption, 16f, color ?? ButtonColor, onClick);
    }

    private void AddButton(RectTransform rect, string caption, float size, Color color, Action onClick)
    {
        var image = rect.GameObject.AddComponent<UiImage>();
        image.SetSprite(GameIcons.UI_ATLAS, "ui_button");
        image.Type = ImageType.Sliced;
        image.Color = color;
        var button = rect.GameObject.AddComponent<UiButton>();
        button.Clicked += () =>
        {
            // Any other press calls the reset off.
            if (caption != RESET_CAPTION) CancelReset();
            onClick();
        };
        _buttons[caption] = button;
        var text = UiBuild.Child(rect, "Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, rect.SizeDelta);
        _captions[caption] = UiBuild.Label(text, caption, size, Color.White);
    }

    /// <summary>Presses add up: a second +1 during the first level-up's ritual aims one level further.</summary>
    private void RaiseLevel(int levels)
    {
        var cauldron = The.Cauldron;
        if (cauldron == null) return;
        _targetLevel = Math.Max(_targetLevel, cauldron.Level) + levels;
        if (_raising == null || _raising.IsDone) _raising = StartRoutine(RaiseToTarget());
    }

    private System.Collections.IEnumerator RaiseToTarget()
    {
        // The target may grow while this runs; each pass raises to the latest one.
        while (The.Cauldron is { } cauldron && cauldron.Level < Math.Min(_targetLevel, cauldron.GetMaxLevel()) && !cauldron.MaxedOut())
        {
            int before = cauldron.Level;
            yield return DevCheats.RaiseCauldronLevel(_targetLevel);
            if (cauldron.Level == before) yield break; // the level-up would not start
        }
    }

    private void CycleFramerate()
    {
        int index = DevCheats.CycleFramerate();
        _captions["FRAME RATE"].Text = $"FRAME RATE {GameQuality.GetFramerateFromIndex(index)}";
    }

    private void ToggleFrameTime()
    {
        _showFrameTime = !_showFrameTime;
        frameTimeLabel?.GameObject.SetActive(_showFrameTime);
    }

    private void OnReset()
    {
        if (!_confirmingReset)
        {
            _confirmingReset = true;
            _captions[RESET_CAPTION].Text = RESET_CONFIRM_CAPTION;
            return;
        }
        CancelReset();
        DevCheats.ResetProgress();
    }

    private void CancelReset()
    {
        _confirmingReset = false;
        if (_captions.TryGetValue(RESET_CAPTION, out var label)) label.Text = RESET_CAPTION;
    }
}
