using Hollowmere.Audio;
using Hollowmere.Data;
using Hollowmere.Engine.Platform;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.Quality;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Core;

/// <summary>
/// The process-wide state of the game in one place, so that a second game in the same process
/// (the tests' restarts) starts exactly as a fresh process would.
/// </summary>
public static class GameProcess
{
    public static void ResetStatics()
    {
        GameManager.SavingDisabled = false;
        GameManager.firstTimeInit = false;
        SaveController.ResetForNewProcess();
        PersistentData.ResetForNewProcess();
        GameTime.ResetForNewProcess();
        GameRandom.ResetForNewProcess();
        BuildingRequirementBalance.ChosenId = null;
        PoolManager.ResetForNewProcess();
        GameEvents.ResetAll();
        GameResources.ResetIconMap();
        The.Clear();
        Player.Controls.ResetForNewProcess();
        FollowerManager.ResetForNewProcess();
        AudioManager.ResetForNewProcess();
        GameAudio.ResetForNewProcess();
        GameQuality.ResetForNewProcess();
        HapticFeedback.ResetForNewProcess();
        ShaderGlobals.Reset();
        Tarnwick.ResetForNewProcess();
        TarnwickRemoteConfig.Reset();
        TarnwickLocalization.Reset();
        TarnwickAds.Reset();
        AdsController.Reset();
        TarnwickDebug.Reset();
        TarnwickAttribution.adjustInstance = null;
        GdprPopup.instance = null;
        PublisherSettings.Reset();
        Hollowmere.Platform.PublisherPlatform.Reset();
        SpriteAtlasLibrary.Clear();
        GameContent.Current = null;
        Content.Effects.ResetForNewProcess();
        GameUtils.ResetScreenCache();
        PlatformServices.Reset();
        Resources.Gatherable.regenTime = -1;
        Resources.ResourceSounds.ResetForNewProcess();
        Resources.GatherActions.ResetForNewProcess();
        DevTools.DevMenu.ResetForNewProcess();
        WorldButtons.Clear();
        Resources.Spawner.ResetForNewProcess();
    }
}
