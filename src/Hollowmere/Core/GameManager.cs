using System.Collections;
using System.Numerics;
using Hollowmere.Corruption;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Diagnostics;
using Hollowmere.Engine.Routines;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Publisher;
using Hollowmere.Quality;
using Hollowmere.Util;

namespace Hollowmere.Core;

/// <summary>
/// Brings the game scene to life and watches the running game. When created it runs the one-time
/// process set-up, loads the save store and makes the player and camera; when the scene starts it
/// sets the corruption to its stored level, starts followers, structures, buildings and resource
/// packs, and pans over what the corruption newly revealed. While the game runs it saves when the
/// app loses focus, replays the reveal after a long absence, and decides on the rate-us popup.
/// Sits on the bootstrap object next to <see cref="GameResources"/>, with the corruption below.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>Seconds of absence after which the reveal pan is replayed.</summary>
    public const int INACTIVE_THRESHOLD = 1800;

    public const int TWEEN_CAPACITY = 500;
    public const int SEQUENCE_CAPACITY = 125;
    public const int TARGET_FRAME_RATE = 60;
    public const float REVEAL_DELAY = 0.45f;
    public static readonly Vector3 PLAYER_SPAWN_POSITION = new(0f, 0f, -7f);

    /// <summary>While true no save document is written; level-ups set and clear it, and each new game scene clears it.</summary>
    public static bool SavingDisabled;

    /// <summary>True once the one-time process set-up has run.</summary>
    public static bool firstTimeInit;

    private static readonly WaitSeconds RevealDelay = new(REVEAL_DELAY);

    private GameResources? _gameResources;
    private CorruptionController? _corruption;
    private long _lastActiveTime;

    /// <summary>Game time (<see cref="GameTime.Now"/>) when the scene started or the app last lost focus.</summary>
    public long LastActiveTime => _lastActiveTime;

    protected override void Awake()
    {
        if (!firstTimeInit) InitGame();
        SavingDisabled = false;
        _lastActiveTime = GameTime.Now;
        FollowerManager.Instance.Clear();
        _gameResources = GetComponent<GameResources>();
        InitAwake();
    }

    private void InitGame()
    {
        firstTimeInit = true;
        GameQuality.SetupQualitySettings();
        World.Tweens.SetCapacity(TWEEN_CAPACITY, SEQUENCE_CAPACITY);
        PoolManager.Initialize(new GameObject(PoolManager.HOLDER_NAME, World));
        World.Time.TargetFrameRate = TARGET_FRAME_RATE;
    }

    private void InitAwake()
    {
        // Before the store is initialised: initialising writes "SAVE_DATA", and this is how a first launch is told apart.
        if (!PersistentData.HasKey(SaveController.SAVE_DATA)) AnalyticEvents.LevelStart(0);
        SaveController.Initialize();

        if (_gameResources == null)
        {
            Log.Error($"[Game] '{Name}' has a GameManager but no GameResources; the player and camera are not set up.");
        }
        else
        {
            SpawnPlayer(_gameResources);
            SetUpCamera(_gameResources);
        }

        _corruption = GameObject.GetComponentInChildren<CorruptionController>(includeInactive: true);
        if (_corruption == null) Log.Error($"[Game] No CorruptionController under '{Name}'.");
        The.CorruptionController = _corruption;
    }

    private static void SpawnPlayer(GameResources resources)
    {
        if (resources.playerTemplate == null)
        {
            Log.Error("[Game] GameResources has no player template.");
            return;
        }
        The.Player = resources.playerTemplate.Instantiate(PLAYER_SPAWN_POSITION, Quaternion.Identity);
    }

    private static void SetUpCamera(GameResources resources)
    {
        var camera = resources.cameraController;
        The.CameraController = camera;
        if (camera == null)
        {
            Log.Error("[Game] GameResources has no camera controller.");
            return;
        }
        camera.Init();
        var character = The.Player != null ? The.Player.character : null;
        if (character != null) camera.SetCameraTarget(character.GameObject, GameCamera.Player);
    }

    protected override void Start()
    {
        _corruption?.SetCorruptionLevel(SaveController.data.corruptionLevel, false, false);
        FollowerManager.Instance.CreateFollowers();

        var world = The.WorldController;
        if (world != null)
        {
            world.StartCorruptableStructures();
            world.StartBuildings();
        }
        else Log.Error("[Game] The scene has no WorldController; structures and buildings are not started.");

        var cauldron = The.Cauldron;
        if (cauldron == null) Log.Error("[Game] The scene has no Cauldron.");
        else if (world != null && cauldron.Level >= Tarnwick.remoteConfig.ad_resource_level_requirement)
            world.TryToEnableResourcePacks();

        if (ShouldPanAtStart()) CameraPanToObjects();
    }

    /// <summary>
    /// The reveal at scene start: shown when this level's reveal was never shown (a level-up whose
    /// pan was cut short by quitting), or when the previous run's last save is at least
    /// <see cref="INACTIVE_THRESHOLD"/> seconds old. Otherwise every launch would pan over the
    /// same objects again; a first launch has the tutorial instead.
    /// </summary>
    public static bool ShouldPanAtStart()
    {
        int level = The.Cauldron != null ? The.Cauldron.Level : 0;
        if (SaveController.Player.revealedLevel is int revealed && revealed < level) return true;
        long previous = SaveController.PreviousSaveTime;
        return previous > 0 && GameTime.Now - previous >= INACTIVE_THRESHOLD;
    }

    protected override void OnEnable()
    {
        World.FocusChanged += OnApplicationFocus;
        World.Quitting += OnApplicationQuit;
    }

    protected override void OnDisable()
    {
        World.FocusChanged -= OnApplicationFocus;
        World.Quitting -= OnApplicationQuit;
    }

    /// <summary>Every way out (Q, closing the window, a signal, the end of a headless run) stores progress as losing focus does.</summary>
    private void OnApplicationQuit()
    {
        if (World.HasFocus) OnApplicationFocus(false);
        else SaveController.Save();
    }

    /// <summary>Starts the reveal pan; also the HUD's callback for the closing of the settings panel.</summary>
    public void CameraPanToObjects()
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(RevealPan());
    }

    private IEnumerator RevealPan()
    {
        yield return Wait.EndOfFrame;
        if (_corruption == null) yield break;
        var objects = _corruption.GetObjectsToBeRevealed();
        // Nothing to show: the controls stay as they are.
        if (objects.Count == 0) yield break;

        SaveController.Player.revealedLevel = The.Cauldron != null ? The.Cauldron.Level : 0;
        Controls.Enabled = false;
        yield return RevealDelay;
        if (The.CameraController != null) yield return The.CameraController.PanToObjects(objects);
        Controls.Enabled = true;
    }

    private void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            _lastActiveTime = GameTime.Now;
            SaveController.Save();
            return;
        }

        // Coming back does not move _lastActiveTime: only leaving does.
        if (!Controls.Enabled || GameTime.Now - _lastActiveTime < INACTIVE_THRESHOLD) return;
        var hud = The.UIGameplay;
        if (hud != null && hud.IsSettingsOpen()) hud.SetOnSettingsCloseCallback(CameraPanToObjects);
        else CameraPanToObjects();
    }

    // ---- rate us ----------------------------------------------------------------------------

    /// <summary>
    /// Whether the rate-us popup may show at this cauldron level: not rated, not shown at this
    /// level or later, and the level is listed in the remote setting. A setting that is not a list
    /// of whole numbers answers false, so the level-up that asks goes on.
    /// </summary>
    public static bool CanShowRate(int level)
    {
        var data = SaveController.data;
        if (data.appRated || data.appRateShownAtLevel >= level) return false;

        var setting = Tarnwick.remoteConfig.rate_us_show_on_level;
        if (setting == null) return false;
        try
        {
            return Array.IndexOf(setting.SplitToInt(','), level) >= 0;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.Warning($"[Game] rate_us_show_on_level \"{setting}\" is not a comma-separated list of whole numbers; the rate-us popup stays hidden.");
            return false;
        }
    }

    /// <summary>Shows the rate-us popup when the cauldron's level allows it; asked after each cauldron level-up.</summary>
    public static void TryToRateUs()
    {
        var cauldron = The.Cauldron;
        if (cauldron == null || !CanShowRate(cauldron.Level)) return;
        The.UIGameplay?.rateUsPopup?.Show();
    }
}
