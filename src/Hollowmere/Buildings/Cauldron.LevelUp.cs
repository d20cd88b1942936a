using System.Collections;
using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Corruption;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Routines;
using Hollowmere.Engine.Tweens;
using Hollowmere.Persistence;
using Hollowmere.UI;

namespace Hollowmere.Buildings;

// The Cauldron's level-up: the ritual, the rebuilding from the ruin or the regular sequence, the
// level-up camera, the reveal and the announcement of the new level.
public sealed partial class Cauldron
{
    /// <summary>How far the level-up camera stands off at a corruption radius.</summary>
    public static float LevelUpCameraDistance(float radius) =>
        MathF.Max(LEVEL_UP_CAMERA_MIN_DISTANCE, LEVEL_UP_CAMERA_PER_RADIUS * MathF.Min(radius, LEVEL_UP_CAMERA_MAX_RADIUS));

    /// <summary>
    /// Aims the level-up camera at the Cauldron, far enough off to hold the ring of the level
    /// being reached, makes it live and shakes it.
    /// </summary>
    private void ShowLevelUpCamera()
    {
        var cameras = The.CameraController;
        if (cameras == null) return;
        var cam = cameras.GetVirtualCamera(GameCamera.LevelUp);
        if (cam != null)
        {
            cam.SetTarget(Center.Transform);
            cam.FollowOffset = LevelUpCameraDirection * LevelUpCameraDistance(CorruptionController.RadiusAt(Level));
            cam.GetComponent<VirtualCameraShake>()?.Shake();
        }
        cameras.SetActiveCamera(GameCamera.LevelUp);
    }

    /// <summary>Building level and stored corruption level move together.</summary>
    protected override void LevelUp()
    {
        base.LevelUp();
        SaveController.data.corruptionLevel++;
    }

    protected override IEnumerator LevelUpSequence()
    {
        The.Player?.character?.StartRitual(GameObject);
        LevelAnalytics.LevelComplete(Level - 1);
        followerSpots?.StartRitual();

        if (Level == 1) yield return ReconstructionSequence();
        else yield return RegularSequence();

        The.UIGameplay?.UpdateCauldronProgress();
        The.UIGameplay?.ResetRequirementHeader(false);
        The.CameraController?.SetActiveCamera(GameCamera.Player);
        var toReveal = The.CorruptionController?.GetObjectsToBeRevealed() ?? new List<ICameraRevealObject>();
        // This level's reveal is shown now; a relaunch replays it only after a long absence.
        SaveController.Player.revealedLevel = Level;
        yield return Wait.Seconds(REVEAL_DELAY);
        if (toReveal.Count > 0 && The.CameraController != null)
            yield return The.CameraController.PanToObjects(toReveal);
        if (_maxLevel) yield return FinaleSequence();
        FinalizeLevellingUp();
    }

    /// <summary>
    /// The last level is the end of the island's story, so it does not stop silently: the camera
    /// pulls back over the whole corrupted island, a closing line hangs over the Cauldron, and the
    /// camera ends on the coming-soon islet across the water.
    /// </summary>
    private IEnumerator FinaleSequence()
    {
        var camera = The.CameraController;
        // The whole island in one view; the play camera's fog and far plane come back after.
        float fogStart = Engine.Rendering.RenderSettings.FogStart, fogEnd = Engine.Rendering.RenderSettings.FogEnd;
        var main = camera?.GetMainCamera();
        float farClip = main?.FarClip ?? 0f;
        var cam = camera?.GetVirtualCamera(GameCamera.LevelUp);
        var offset = cam?.FollowOffset ?? Vector3.Zero;
        LateGameDirector.PullBackOverIsland();
        LastClosingText = WorldText.SpawnStatic(CLOSING_MESSAGE, Transform.Position + new Vector3(0f, CLOSING_TEXT_HEIGHT, 0f), CLOSING_TEXT_SIZE, null);
        yield return Wait.Seconds(FINALE_HOLD);
        if (camera != null && The.WorldController != null)
        {
            var areas = new List<ICameraRevealObject>();
            foreach (var area in The.WorldController.ComingSoonAreas) areas.Add(area);
            if (areas.Count > 0) yield return camera.PanToObjects(areas);
        }
        camera?.SetActiveCamera(GameCamera.Player);
        Engine.Rendering.RenderSettings.FogStart = fogStart;
        Engine.Rendering.RenderSettings.FogEnd = fogEnd;
        if (main != null) main.FarClip = farClip;
        if (cam != null) cam.FollowOffset = offset;
    }

    public const string CLOSING_MESSAGE = "THE WHOLE ISLAND BOWS TO THE BREW!";
    public const float CLOSING_TEXT_HEIGHT = 9f;
    public const float CLOSING_TEXT_SIZE = 9f;
    public const float FINALE_HOLD = 4f;

    /// <summary>The closing line the last level left over the Cauldron, or null before it.</summary>
    public WorldText? LastClosingText { get; private set; }

    private IEnumerator ReconstructionSequence()
    {
        StartAmbientSounds();
        ruinedCauldron?.GetComponent<Animator>()?.SetTrigger(RECONSTRUCT_TRIGGER);
        effects?.PlayReconstruction();
        firstBuildSound?.Play3D(Transform.Position);
        ShowLevelUpCamera();
        yield return Wait.Seconds(RECONSTRUCTION_RITUAL);
        EndRitual();
        yield return Wait.Seconds(STEP);
        The.CorruptionController?.SetCorruptionLevel(SaveController.data.corruptionLevel, true, true);
        UpdateVisual();
        yield return Wait.Seconds(RECONSTRUCTION_TAIL);
    }

    private IEnumerator RegularSequence()
    {
        if (effects != null)
        {
            effects.SetShockwaveSize(SHOCKWAVE_PER_RADIUS * CorruptionController.RadiusAt(Level));
            effects.PlayLevelUp();
        }
        ShowLevelUpCamera();
        yield return Wait.Seconds(REGULAR_RITUAL);
        The.CorruptionController?.SetCorruptionLevel(SaveController.data.corruptionLevel, true, false);
        EndRitual();
        yield return Wait.Seconds(STEP);
        effects?.ToggleMaxLevel(_maxLevel);
        effects?.ToggleSacrificeReady(false);
        yield return Wait.Seconds(REGULAR_TAIL);
    }

    private void EndRitual()
    {
        The.Player?.character?.EndRitual();
        followerSpots?.EndRitual(FOLLOWER_WAIT_AFTER_RITUAL);
        LevelAnalytics.LevelStart(Level);
    }

    protected override void FinalizeLevellingUp()
    {
        base.FinalizeLevellingUp();
        The.UIGameplay?.ResetRequirementHeader(true);
        GameEvents.RaiseAfterCauldronLevelUp(Level);
    }

    protected override void OnAfterLevelUp()
    {
        followerSpots?.AfterRitual();
        base.OnAfterLevelUp();
        UpdateSpots();
        The.WorldController?.TryToEnableResourcePacks();
        GameManager.TryToRateUs();
    }
}
