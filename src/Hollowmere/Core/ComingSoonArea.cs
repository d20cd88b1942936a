using System.Collections;
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Routines;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Publisher;
using Hollowmere.UI;

namespace Hollowmere.Core;

/// <summary>
/// A tease of what lies beyond the current game: a spot on the shore facing an islet across the
/// water. From the tease level on, a pointer leads there and the camera shows it; the first visit
/// plays a short cinematic in which a ghost appears, and standing there shows "COMING SOON". The
/// player record remembers the visit and whether the player came back at the late level where
/// building there would start; both flags are stored as soon as they are set.
/// </summary>
public sealed class ComingSoonArea : Component, ICameraRevealObject
{
    /// <summary>From this cauldron level the pointer returns until the spot is entered again.</summary>
    public const int LATE_LEVEL = 15;

    public const string TEXT = "COMING SOON";
    public const float TEXT_HEIGHT = 4.5f;
    public const float TEXT_FONT_SIZE = 6f;
    public const float GHOST_APPEAR_DELAY = 0.5f;
    public const float GHOST_SHOT_HOLD = 1.85f;

    private static readonly WaitSeconds RevealHold = new(2f);
    private static readonly WaitSeconds AppearDelay = new(GHOST_APPEAR_DELAY);
    private static readonly WaitSeconds ShotHold = new(GHOST_SHOT_HOLD);

    /// <summary>The spot of the future building; entering it counts as a visit.</summary>
    public InteractionArea? interactionAreaBuilding;

    /// <summary>The ground within which the "COMING SOON" text shows.</summary>
    public InteractionArea? interactionAreaCompleted;

    /// <summary>The ghost that stands there once the player has visited.</summary>
    public GameObject? ghostHolder;

    /// <summary>The ghost's appearance, played once during the first visit.</summary>
    public GameObject? ghostAppearAnim;

    /// <summary>What the ghost camera frames during the cinematic; the ghost itself when not set.</summary>
    public GameObject? ghostCameraTarget;

    public WorldText? _comingSoonText;

    private readonly Action<int> _onAfterCauldronLevelUp;
    private readonly Action _onBuildingEntered, _onCompletedEntered, _onCompletedExited;
    private bool _subscribed;

    public ComingSoonArea()
    {
        _onAfterCauldronLevelUp = CheckShowArrow;
        _onBuildingEntered = OnBuildingAreaEntered;
        _onCompletedEntered = OnCompletedAreaEntered;
        _onCompletedExited = OnCompletedAreaExited;
    }

    /// <summary>The cauldron level from which the area teases; the remote setting, read each time.</summary>
    public static int TeaserLevel => Tarnwick.remoteConfig.coming_soon_teaser_level;

    /// <summary>True while the first visit's cinematic runs.</summary>
    public bool GhostRevealPlaying { get; private set; }

    public bool IsPointerShown => interactionAreaBuilding != null && The.PointerManager != null && The.PointerManager.HasPointer(interactionAreaBuilding.Transform);

    protected override void Awake()
    {
        if (interactionAreaBuilding == null) return;
        _subscribed = true;
        GameEvents.OnAfterCauldronLevelUp += _onAfterCauldronLevelUp;
        interactionAreaBuilding.OnAreaEnter += _onBuildingEntered;
        if (interactionAreaCompleted != null)
        {
            interactionAreaCompleted.OnAreaEnter += _onCompletedEntered;
            interactionAreaCompleted.OnAreaExit += _onCompletedExited;
        }
    }

    protected override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        GameEvents.OnAfterCauldronLevelUp -= _onAfterCauldronLevelUp;
        if (interactionAreaBuilding != null)
            interactionAreaBuilding.OnAreaEnter = (interactionAreaBuilding.OnAreaEnter - _onBuildingEntered)!; // the area's own empty handler always remains
        if (interactionAreaCompleted != null)
        {
            interactionAreaCompleted.OnAreaEnter = (interactionAreaCompleted.OnAreaEnter - _onCompletedEntered)!; // the area's own empty handler always remains
            interactionAreaCompleted.OnAreaExit = (interactionAreaCompleted.OnAreaExit - _onCompletedExited)!; // the area's own empty handler always remains
        }
    }

    protected override void Start()
    {
        The.WorldController?.AddComingSoonArea(this);
        var shot = ghostCameraTarget ?? ghostHolder;
        if (shot != null) The.CameraController?.SetCameraTarget(shot, GameCamera.Ghost);
        CheckShowArrow(CauldronLevel);
        if (SaveController.Player.visitedComingSoonIsland) ghostHolder?.SetActive(true);
    }

    public bool ShouldRevealAtLevel(int level) => level == TeaserLevel;

    public GameObject GetTarget() => interactionAreaBuilding != null ? interactionAreaBuilding.GameObject : GameObject;

    public IEnumerator OnReveal()
    {
        yield return RevealHold;
    }

    /// <summary>Once visited, the standing ghost replaces its appearance; the appearance calls this when it ends.</summary>
    public void CheckGhostAppearAnimation()
    {
        if (!SaveController.Player.visitedComingSoonIsland) return;
        ghostHolder?.SetActive(true);
        ghostAppearAnim?.SetActive(false);
    }

    /// <summary>Shows the pointer from the tease level until the first visit, and again from the late level until the spot is entered there.</summary>
    public void CheckShowArrow(int level)
    {
        if (interactionAreaBuilding == null) return;
        var player = SaveController.Player;
        bool show = (level >= TeaserLevel && !player.visitedComingSoonIsland)
                    || (level >= LATE_LEVEL && !player.startedBuildingComingSoonIsland);
        The.PointerManager?.TogglePointer(interactionAreaBuilding.Transform, show, show ? UIPointer.Type.ComingSoon : UIPointer.Type.Default);
    }

    private void OnBuildingAreaEntered()
    {
        int level = CauldronLevel;
        var player = SaveController.Player;
        bool changed = false;
        if (level >= TeaserLevel && !player.visitedComingSoonIsland)
        {
            player.visitedComingSoonIsland = true;
            changed = true;
            StartRoutine(GhostReveal());
        }
        if (level >= LATE_LEVEL && !player.startedBuildingComingSoonIsland)
        {
            player.startedBuildingComingSoonIsland = true;
            changed = true;
        }
        // One-way flags: stored at once, so a game closed before the next save does not replay the visit.
        if (changed) SaveController.SavePlayerData();
        CheckShowArrow(level);
    }

    private IEnumerator GhostReveal()
    {
        GhostRevealPlaying = true;
        Controls.Enabled = false;
        The.CameraController?.SetActiveCamera(GameCamera.Ghost);
        yield return AppearDelay;
        ghostAppearAnim?.SetActive(true);
        yield return ShotHold;
        The.CameraController?.SetActiveCamera(GameCamera.Player);
        Controls.Enabled = true;
        GhostRevealPlaying = false;
    }

    private void OnCompletedAreaEntered()
    {
        if (_comingSoonText == null && interactionAreaCompleted != null)
            _comingSoonText = WorldText.SpawnStatic(TEXT, interactionAreaCompleted.Transform.Position + new Vector3(0f, TEXT_HEIGHT, 0f), TEXT_FONT_SIZE, null);
        _comingSoonText?.FadeIn(true);
    }

    private void OnCompletedAreaExited() => _comingSoonText?.FadeOut(true);

    private static int CauldronLevel => The.Cauldron != null ? The.Cauldron.Level : 0;
}
