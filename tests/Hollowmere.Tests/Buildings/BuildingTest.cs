/*
 * Supplies the setup shared by the building tests: a started game, building data, a building with
 * its trigger area, and ways to place the player. StartGame comes first, because the other helpers
 * need the loaded world and its player. MakeBuilding assembles an object while it is inactive,
 * then activates and starts it. Moving the player does nothing to an area until a frame runs, so
 * EnterArea does both.
 */
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Physics;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Tests.Player;

namespace Hollowmere.Tests.Buildings;

/// <summary>
/// The real game scene with the real player, plus test buildings placed away from the island's
/// own; the player is put straight into or out of an area.
/// </summary>
public abstract class BuildingTest : PlayerTest
{
    protected static readonly Vector3 Away = new(60f, 0f, -60f);

    /// <summary>
    /// Looked up on each use, so after a relaunch it gives the new game's character and not one
    /// held from the old game.
    /// </summary>
    protected Character Avatar => The.Player!.character!;
    protected static SaveController.InventoryData Inventory => SaveController.inventoryData;

    protected void StartGame()
    {
        LoadGame();
        // Parks the player outside the test areas; the frame after it lets the move take effect
        // before a test begins.
        PutPlayer(Away);
        Frame();
    }

    /// <summary>
    /// Each inner array is what one level costs, so the number of arrays is also the highest level.
    /// A level requirement of -1 leaves the building open from the start.
    /// </summary>
    protected static BuildingData Data(int levelRequirement, params (LootElement.Type Type, int Amount)[][] levels)
    {
        var data = new BuildingData { levelRequirement = levelRequirement };
        foreach (var level in levels)
            data.requirements.Add(new BuildingData.Requirements { resources = level.Select(r => new BuildingData.ResourceRequirements(r.Type, r.Amount)).ToArray() });
        return data;
    }

    /// <summary>A plain building with an area on its own ground, started as the registry would.</summary>
    protected Building MakeBuilding(BuildingData data, int index, Vector3 at, bool start = true)
    {
        var root = new GameObject("TestBuilding " + index, Runner.World);
        // Kept inactive until data, index, area and stages are set, so that nothing run on
        // activation meets a half-filled building.
        root.SetActive(false);
        root.Transform.Position = at;
        var building = root.AddComponent<Building>();
        building.data = data;
        building.elementIndex = index;
        building.interactionArea = MakeArea(root.Transform);
        // There are three stages whatever the number of levels, so a building with three levels
        // finishes one past the last stage.
        building.visualStages = [Stage(root, 0), Stage(root, 1), Stage(root, 2)];
        root.SetActive(true);
        if (start) building.StartBuilding();
        return building;
    }

    private static GameObject Stage(GameObject root, int i)
    {
        var stage = new GameObject("Stage " + i, root.World);
        stage.Transform.SetParent(root.Transform);
        return stage;
    }

    protected InteractionArea MakeArea(Transform parent)
    {
        var go = new GameObject("Area", Runner.World);
        // Keeping the local position puts the area on its parent's spot; keeping the world
        // position would leave it at the origin.
        go.Transform.SetParent(parent, worldPositionStays: false);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 2f, 3f);
        // A height of 2 centred at 1 spans 0 to 2, so the box stands on the ground and reaches 1.5
        // to each side of the area's origin, where EnterArea puts the player.
        box.Center = new Vector3(0f, 1f, 0f);
        box.IsTrigger = true;
        var area = go.AddComponent<InteractionArea>();
        area.locked = Child(go, "Locked");
        area.unlocked = Child(go, "Unlocked");
        area.activeFrame = Child(go, "Active");
        area.passiveFrame = Child(go, "Passive");
        return area;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name, parent.World);
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return child;
    }

    protected void PutPlayer(Vector3 at) => Avatar.GetComponent<CharacterMotor>()!.SetPosition(at);

    /// <summary>
    /// One frame has already run when this returns, so a count read afterwards leaves out whatever
    /// that frame did.
    /// </summary>
    protected void EnterArea(Building building)
    {
        PutPlayer(building.interactionArea!.Transform.Position);
        Frame();
    }
}
