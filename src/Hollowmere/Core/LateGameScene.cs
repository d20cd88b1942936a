using System.Numerics;
using Hollowmere.Content.Buildings;
using Hollowmere.Corruption;
using Hollowmere.Data;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Rendering;
using Hollowmere.Persistence;
using Hollowmere.Resources;

namespace Hollowmere.Core;

/// <summary>
/// The island as it looks at the end of the level curve, made from content: every building at
/// its last level, the corruption at its last level, and fifty loot stacks always in flight to
/// the player. <see cref="LATE"/> keeps the play camera on the walking player;
/// <see cref="OVERVIEW"/> shows the same island through the level-up camera pulled back until
/// the last corruption ring fits. The frame benchmark measures both; they write their state into
/// the world's preference store, so they are run with a throwaway one.
/// </summary>
public static class LateGameScene
{
    public const string LATE = "LateGame";
    public const string OVERVIEW = "LateGameOverview";
    public const int LOOT_IN_FLIGHT = 50;

    public static void Register(World world)
    {
        world.Scenes.Register(LATE, scene => Build(scene, overview: false));
        world.Scenes.Register(OVERVIEW, scene => Build(scene, overview: true));
    }

    /// <summary>The last corruption level: the ring's last radius.</summary>
    public static int LastCorruptionLevel => CorruptionController.CorruptionRadii.Length - 1;

    private static void Build(Scene scene, bool overview)
    {
        WriteLateSave(GameContent.LoadDefault());
        GameScenes.BuildGame(scene);
        new GameObject("Late Game").AddComponent<LateGameDirector>().overview = overview;
    }

    /// <summary>Stores the save the game scene then loads: corruption and every building at the last level.</summary>
    public static void WriteLateSave(GameContent content)
    {
        var layout = BuildingLayout.LoadDefault(content);
        var data = new SaveController.Data { corruptionLevel = LastCorruptionLevel };
        var level = new LevelSave();
        SetLastLevel(level, layout.cauldronElementIndex, content.GetBuilding("Cauldron"));
        foreach (var entry in layout.buildings) SetLastLevel(level, entry.elementIndex, content.GetBuilding(entry.data));
        foreach (var structure in layout.structures) SetLastLevel(level, structure.elementIndex, content.GetBuilding(structure.data));
        PersistentData.SaveJsonData(data, SaveController.SAVE_DATA);
        PersistentData.SaveJsonData(level, LevelSave.KEY);
    }

    private static void SetLastLevel(LevelSave level, int elementIndex, BuildingData? data)
    {
        if (data == null) return;
        level.GetBuildingSave(elementIndex).l = data.requirements.Count;
    }
}

/// <summary>Keeps the late-game island busy: loot stacks in flight, and the overview camera when asked.</summary>
public sealed class LateGameDirector : Component
{
    private static readonly LootElement.Type[] LootTypes =
        [LootElement.Type.Wood, LootElement.Type.Stone, LootElement.Type.Mushroom, LootElement.Type.Pumpkin];

    public bool overview;

    private readonly Loot?[] _loot = new Loot?[LateGameScene.LOOT_IN_FLIGHT];
    private int _next;

    /// <summary>Stacks alive now (spawned and not yet collected).</summary>
    public int LootInFlight
    {
        get
        {
            int n = 0;
            foreach (var loot in _loot)
                if (loot != null && loot.GameObject.ActiveSelf) n++;
            return n;
        }
    }

    protected override void Start()
    {
        if (overview) PullBackOverIsland();
        // Each slot keeps one kind of loot, so a kind never has more than its share in flight;
        // its pool is made that big now rather than grown in the middle of play.
        var database = The.Resources?.database;
        foreach (var type in LootTypes)
        {
            var entry = database?.GetLoot(type);
            var template = entry != null ? Hollowmere.Content.LootModels.LootTemplate(entry.template) : null;
            if (template != null) Hollowmere.Util.PoolManager.ValidatePool(template, SlotsOf(type) + POOL_MARGIN);
        }
    }

    // Room for the stacks of the player's own gathering on the way.
    private const int POOL_MARGIN = 6;

    private static int SlotsOf(LootElement.Type type)
    {
        int index = Array.IndexOf(LootTypes, type);
        return (LateGameScene.LOOT_IN_FLIGHT - index + LootTypes.Length - 1) / LootTypes.Length;
    }

    // After the frame's updates, so stacks collected this frame are replaced in it.
    protected override void LateUpdate()
    {
        var target = The.Player?.character?.GameObject;
        if (target == null) return;
        var centre = target.Transform.Position;
        for (int i = 0; i < _loot.Length; i++)
        {
            var loot = _loot[i];
            // A collected stack goes back to the pool inactive; another takes its place.
            if (loot != null && loot.GameObject.ActiveSelf) continue;
            int k = _next++;
            float angle = k * 2.39996f, radius = 4f + k % 7;
            var at = centre + new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius);
            _loot[i] = Loot.Spawn(LootTypes[i % LootTypes.Length], at, target, 1, false, Vector3.Zero);
        }
    }

    /// <summary>The level-up camera on the Cauldron, pulled back along its own direction until the last ring fits the view (also the last level's closing shot).</summary>
    public static void PullBackOverIsland()
    {
        var cameras = The.CameraController;
        var cauldron = The.Cauldron;
        var cam = cameras?.GetVirtualCamera(GameCamera.LevelUp);
        if (cameras == null || cam == null) return;
        if (cauldron != null) cameras.SetCameraTarget(cauldron.GameObject, GameCamera.LevelUp);
        float ring = CorruptionController.RadiusAt(LateGameScene.LastCorruptionLevel);
        float distance = ring * 1.1f / MathF.Tan(cam.FieldOfView * 0.5f * MathF.PI / 180f);
        cam.FollowOffset = Vector3.Normalize(cam.FollowOffset) * distance;
        cameras.SetActiveCamera(GameCamera.LevelUp);
        var main = cameras.GetMainCamera();
        if (main != null) main.FarClip = MathF.Max(main.FarClip, distance + ring * 2f);
        // The fog is set for the play camera's distance; from this far it would hide the island.
        RenderSettings.FogStart = distance;
        RenderSettings.FogEnd = distance + ring * 2.5f;
    }
}
