using Hollowmere.Audio;
using Hollowmere.Buildings;
using Hollowmere.Corruption;
using Hollowmere.Data;
using Hollowmere.Content;
using Hollowmere.Content.Icons;
using Hollowmere.Engine.Core;
using Hollowmere.Quality;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Core;

/// <summary>The game's scenes, registered with a world by name.</summary>
public static class GameScenes
{
    public const string GAME = "Game";
    public const string BOOTSTRAP = "[Bootstrap]";

    /// <summary>The scene the program starts in: the loading screen, which hands over to the game.</summary>
    public const string FIRST = Loading.LoadingScene.NAME;

    public static void Register(World world)
    {
        world.Scenes.Register(GAME, BuildGameInStages);
        world.Scenes.Register(Loading.LoadingScene.NAME, _ => Loading.LoadingScene.Build(GAME));
        LateGameScene.Register(world);
    }

    /// <summary>The game scene built at once (the late-game island builds on it).</summary>
    internal static void BuildGame(Scene scene)
    {
        foreach (var _ in BuildGameInStages(scene)) { }
    }

    /// <summary>
    /// The game scene: the scene's singletons first, then the bootstrap, whose manager is added
    /// last so that its creation sequence finds everything it reads. Built behind the loading
    /// screen, it comes in stages, one per frame, so the screen's spinner keeps turning; the order
    /// of creation is the same as in one go, so the game starts alike either way.
    /// </summary>
    internal static IEnumerable<float> BuildGameInStages(Scene scene)
    {
        var content = GameContent.LoadDefault();
        IconAtlases.Register();
        // The loading screen began making the sounds on workers; while they are made its frames go
        // on (the bar follows them) instead of one frame waiting half a second. Built in one go,
        // the scene simply waits for them here.
        while (Audio.Design.AudioSynthesis.IsRunning) yield return 0.05f;
        GameAudio.Create(World.Current);

        var island = new GameObject("Island");
        var terrain = IslandTerrain.Shared(ContentLoader.LocateRoot());
        var ground = terrain.Build(World.Current);
        ground.Transform.SetParent(island.Transform);
        yield return 0.45f;
        var quality = new GameObject("Quality");
        quality.SetActive(false); // the marked objects are collected on wake, once the list is set
        quality.AddComponent<PerformanceManager>().rootObjects.Add(island);
        quality.SetActive(true);
        new GameObject("Trashbin").AddComponent<Trashbin>();
        var tutorial = new GameObject("Tutorial").AddComponent<Tutorial>();
        BuildHud();
        if (DevTools.DevMenu.InGame) DevTools.DevMenu.Build();
        Player.PlayerTemplate.BuildControls();
        var camera = CameraRig.Build();
        yield return 0.55f;

        var bootstrap = new GameObject(BOOTSTRAP);
        var resources = bootstrap.AddComponent<GameResources>();
        resources.cameraController = camera;
        resources.playerTemplate = Player.PlayerTemplate.Template;
        resources.database = content.database;
        resources.worldTextTemplate = WorldTextTemplate;
        resources.resourceRequirementBubble = BubbleBuilder.ResourceBubble;
        resources.followerRequirementBubble = BubbleBuilder.FollowerBubble;
        resources.followerTemplate = Content.Followers.FollowerTemplate.Template;
        resources.worldOverlayTextTemplate = WorldOverlayTextTemplate;
        var corruption = new GameObject("Corruption");
        corruption.Transform.SetParent(bootstrap.Transform);
        // Wakes after the island is built: it collects every corruptable in the scene when it wakes.
        corruption.SetActive(false);
        corruption.AddComponent<CorruptionController>();
        corruption.AddComponent<MaterialManager>();
        corruption.AddComponent<CorruptionLight>().Listen(corruption.AddComponent<OnPlayerSwitchedZone>());
        bootstrap.AddComponent<GameManager>();
        yield return 0.75f;
        // After the manager: buildings read their level save when they wake.
        Content.Buildings.IslandBuildings.Build(content, island, ground.Transform.Find(ResourcePackModels.HOLDER_NAME));
        ComingSoonIsland.Build(terrain, island.Transform);
        corruption.SetActive(true);
        AimTutorial(tutorial, island);
    }

    /// <summary>The wood pointer aims at the tree nearest to where the player arrives, the Cauldron pointer at the Cauldron.</summary>
    private static void AimTutorial(Tutorial tutorial, GameObject island)
    {
        Transform? nearest = null;
        float best = float.MaxValue;
        var nodes = island.GetComponentsInChildren<Resources.Gatherable>();
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].gatherableType != GatherableType.Tree) continue;
            var root = nodes[i].GetComponentInParent<CorruptableResource>()?.Transform ?? nodes[i].Transform;
            float d = System.Numerics.Vector3.DistanceSquared(root.Position, GameManager.PLAYER_SPAWN_POSITION);
            if (d < best) (best, nearest) = (d, root);
        }
        tutorial.woodPointerPos = nearest;
        tutorial.cauldronPointerPos = The.Cauldron?.Transform;
    }

    private static readonly Template<WorldText> WorldTextTemplate = WorldText.MakeTemplate("WorldText", overlay: false);
    private static readonly Template<WorldText> WorldOverlayTextTemplate = WorldText.MakeTemplate("WorldOverlayText", overlay: true);

    private static void BuildHud()
    {
        var canvas = new GameObject("HUD");
        var screen = canvas.AddComponent<Engine.UI.Canvas>();
        screen.ReferenceResolution = new System.Numerics.Vector2(1280f, 720f);
        var hud = canvas.AddComponent<UIGameplay>();
        canvas.AddComponent<UIWorldCanvas>();
        canvas.AddComponent<UIPointerManager>();

        HudBuilder.Build(hud);
        AdDisclaimerBuilder.Build(canvas.Transform);
        hud.settingsPanel = SettingsPanelBuilder.Build(canvas.Transform).GameObject;

        var popup = RateUsPopupBuilder.Build(canvas.Transform);
        hud.rateUsPopup = popup;

        var focus = canvas.AddComponent<GamepadPanelFocus>();
        focus.panels.Add(hud.settingsPanel);
        focus.panels.Add(popup.GameObject);
        focus.frame = GamepadPanelFocus.BuildFrame(canvas.Transform);
        hud.panelFocus = focus;
    }
}
