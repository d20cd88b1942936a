using Hollowmere.Engine.Core;
using Hollowmere.Persistence;
using Hollowmere.UI;

namespace Hollowmere.Core;

/// <summary>
/// Guides a new player to the first goal, rebuilding the Cauldron, with two pointers one after
/// the other: towards the trees until the bag holds the wood the Cauldron still needs, then
/// towards the Cauldron until that wood is in. It keeps nothing in the save: a restart begins again
/// from the stored inventory and the Cauldron's stored progress, and a Cauldron past level 0 shows
/// no pointer at all.
/// </summary>
public sealed class Tutorial : Component
{
    public enum Step { Idle, GetWood, BuildCauldron }

    /// <summary>What the wood pointer aims at: a spot by the trees.</summary>
    public Transform? woodPointerPos;

    /// <summary>What the Cauldron pointer aims at.</summary>
    public Transform? cauldronPointerPos;

    /// <summary>The wood the Cauldron still needs, as last counted during the first step.</summary>
    public int requiredWood;

    private readonly Action<LootElement.Type, bool> _onGetWoodChanged;
    private readonly Action<LootElement.Type, bool> _onBuildWoodChanged;
    private readonly Action _onLevelUpStarted;

    public Tutorial()
    {
        _onGetWoodChanged = OnGetWoodChanged;
        _onBuildWoodChanged = OnBuildWoodChanged;
        _onLevelUpStarted = OnLevelUpStarted;
    }

    public Step CurrentStep { get; private set; }

    protected override void Awake() => The.Tutorial = this;

    protected override void Start()
    {
        var cauldron = The.Cauldron;
        if (cauldron == null || cauldron.Level != 0) return;
        BeginGetWood(cauldron.GetRequiredResourceCountByType(LootElement.Type.Wood));
    }

    protected override void OnDestroy() => StopListening();

    private void BeginGetWood(int outstanding)
    {
        requiredWood = outstanding;
        if (StoredWood >= requiredWood)
        {
            BeginBuildCauldron();
            return;
        }
        CurrentStep = Step.GetWood;
        Toggle(woodPointerPos, true, UIPointer.Type.Wood);
        GameEvents.OnResourceAmountChanged += _onGetWoodChanged;
    }

    private void OnGetWoodChanged(LootElement.Type type, bool positive)
    {
        if (type != LootElement.Type.Wood) return;
        requiredWood = OutstandingWood;
        if (StoredWood < requiredWood) return;
        Toggle(woodPointerPos, false, UIPointer.Type.Default);
        GameEvents.OnResourceAmountChanged -= _onGetWoodChanged;
        BeginBuildCauldron();
    }

    private void BeginBuildCauldron()
    {
        CurrentStep = Step.BuildCauldron;
        Toggle(cauldronPointerPos, true, UIPointer.Type.Cauldron);
        GameEvents.OnResourceAmountChanged += _onBuildWoodChanged;
        GameEvents.OnBuildingLevelUpStarted += _onLevelUpStarted;
    }

    // The bag is charged before the Cauldron counts the throw down, so at the moment of this event
    // the last piece may still read as outstanding: 1 or less means the wood is all but in.
    private void OnBuildWoodChanged(LootElement.Type type, bool positive)
    {
        if (type == LootElement.Type.Wood && OutstandingWood <= 1) Finish();
    }

    // A last throw of several pieces still reads above 1 when the bag is charged; the Cauldron's
    // own level-up is the sure sign that the wood is in, so the pointer never outlives the goal.
    private void OnLevelUpStarted()
    {
        if (The.Cauldron != null && The.Cauldron.Level > 0) Finish();
    }

    private void Finish()
    {
        StopListening();
        Toggle(cauldronPointerPos, false, UIPointer.Type.Default);
        CurrentStep = Step.Idle;
    }

    private void StopListening()
    {
        GameEvents.OnResourceAmountChanged -= _onGetWoodChanged;
        GameEvents.OnResourceAmountChanged -= _onBuildWoodChanged;
        GameEvents.OnBuildingLevelUpStarted -= _onLevelUpStarted;
    }

    private static int StoredWood => SaveController.inventoryData.GetResourceCount(LootElement.Type.Wood);

    private static int OutstandingWood => The.Cauldron != null ? The.Cauldron.GetRequiredResourceCountByType(LootElement.Type.Wood) : 0;

    private static void Toggle(Transform? target, bool value, UIPointer.Type type)
    {
        if (target != null) The.PointerManager?.TogglePointer(target, value, type);
    }
}
