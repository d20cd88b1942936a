using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Engine.Physics;
using Hollowmere.Engine.Rendering;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.UI;

namespace Hollowmere.Resources;

/// <summary>
/// A stand in the world that offers a tool. Once the player's level allows the tool an off-screen
/// pointer leads to it, and standing at it for two seconds hands the tool over; below the level a
/// bubble names the level needed.
/// </summary>
public sealed class WorldToolPickup : Component
{
    public const int CHECK_LAYER = PlayerTemplate.PLAYER_LAYER;
    public const float CHECK_RADIUS = 2f;
    public const float PICKUP_TIME = 2f;
    public const int TOOL_RENDER_QUEUE = 3010;
    public const float BUBBLE_HEIGHT = 4.5f;
    public const float BAR_HEIGHT = 3.5f;
    public const string BAR_COLOR = "#3AEA88";

    private static readonly Color BarColor = Color.Hex(BAR_COLOR);

    public ToolType toolType;
    public GameObject? toolHolder;
    public GameObject? toolStand;
    public GameObject? disappearAnim;
    public GameObject? pointerArrowTarget;

    private float _pickProgress;
    private bool _pickedUp;
    private GameObject? _toolVisual;
    private ToolData? _data;
    private bool _hidden;

    public ToolData? Data => _data ??= The.Resources?.database.GetToolData(toolType);
    public float PickProgress => _pickProgress;
    public bool PickedUp => _pickedUp;
    public GameObject? ToolVisual => _toolVisual;

    /// <summary>Whether the player owns the tool, whoever handed it over.</summary>
    public bool IsPickedUp() => SaveController.inventoryData.HasTool(toolType);

    public int GetUnlockLevel() => Data?.requiredLevel ?? 0;

    protected override void OnEnable() => GameEvents.OnAfterCauldronLevelUp += UpdatePointerArrow;

    protected override void OnDisable() => GameEvents.OnAfterCauldronLevelUp -= UpdatePointerArrow;

    protected override void Start()
    {
        if (IsPickedUp())
        {
            // Owned before this stand was seen: it stays hidden, and later level-ups keep its pointer off.
            _hidden = true;
            toolStand?.SetActive(false);
            return;
        }
        var trigger = GameObject.GetOrAddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Center = Vector3.Zero;
        trigger.Radius = CHECK_RADIUS;

        var data = Data;
        if (data != null && data.toolVisuals.Length > 0 && toolHolder != null)
        {
            _toolVisual = ToolModels.Create(data.toolVisuals[0].visualTemplate, toolHolder.Transform);
            var renderer = _toolVisual.GetComponentInChildren<MeshRenderer>();
            var material = renderer?.Material;
            if (material != null) material.RenderQueue = TOOL_RENDER_QUEUE;
        }
        UpdatePointerArrow(SaveController.data.corruptionLevel);
    }

    private void UpdatePointerArrow(int level)
    {
        if (_hidden || _pickedUp || pointerArrowTarget == null) return;
        var type = toolType == ToolType.Pickaxe ? UIPointer.Type.Pickaxe : UIPointer.Type.Sickle;
        The.PointerManager?.TogglePointer(pointerArrowTarget.Transform, level >= GetUnlockLevel(), type);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Layer != CHECK_LAYER || _pickedUp || _hidden) return;
        var canvas = The.UIWorldCanvas;
        var position = Transform.Position;
        if (SaveController.data.corruptionLevel < GetUnlockLevel())
        {
            canvas?.requirementDisplay?.Show(position + new Vector3(0f, BUBBLE_HEIGHT, 0f), GetUnlockLevel());
            return;
        }
        if (_pickProgress >= PICKUP_TIME)
        {
            _pickProgress = 0f;
            TakeTool();
            return;
        }
        canvas?.worldProgressBar?.SetProgress(position + new Vector3(0f, BAR_HEIGHT, 0f), _pickProgress / PICKUP_TIME, BarColor);
        _pickProgress += World.Time.FixedDeltaTime;
    }

    protected override void OnTriggerExit(Collider other)
    {
        _pickProgress = 0f;
        The.UIWorldCanvas?.worldProgressBar?.HideProgress();
    }

    private void TakeTool()
    {
        SaveController.inventoryData.AddTool(toolType);
        // A tool that was handed over must not be lost to a crash before the next full save.
        SaveController.SaveInventoryData();
        _pickedUp = true;
        The.UIWorldCanvas?.worldProgressBar?.HideProgress();
        disappearAnim?.SetActive(true);
        ResourceSounds.Play3D(ResourceSounds.TOOL_STAND_DEACTIVATE, Transform.Position);
        if (pointerArrowTarget != null) The.PointerManager?.TogglePointer(pointerArrowTarget.Transform, false, UIPointer.Type.Default);
        The.WorldController?.TryToEnableResourcePacks();
    }
}
