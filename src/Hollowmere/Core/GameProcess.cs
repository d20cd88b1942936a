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
/// (the tests' restarts) starts exactly as a fresh process would. Everything that belongs to one
/// running game lives on its world instead; what is left here is the save store, the event hub,
/// the publisher's SDK and its remote configuration, <see cref="The"/>, the machine, the loaded
/// content and sounds, the run's random seed and balance, and the settings the program applies
/// before a world exists. The game manager's saving switch and the controls' switch are still
/// here although they belong to one running game.
/// </summary>
public static class GameProcess
{
    public static void ResetStatics()
    {
        GameManager.SavingDisabled = false;
        GameManager.firstTimeInit = false;
        SaveController.ResetForNewProcess();
        PersistentData.ResetForNewProcess();
        GameRandom.ResetForNewProcess();
        BuildingRequirementBalance.ChosenId = null;
        GameEvents.ResetAll();
        The.Clear();
        Player.Controls.ResetForNewProcess();
        AudioManager.ResetForNewProcess();
        GameAudio.ResetForNewProcess();
        GameQuality.ResetForNewProcess();
        HapticFeedback.ResetForNewProcess();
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
        GameContent.Current = null;
        Content.Effects.ResetForNewProcess();
        PlatformServices.Reset();
        Resources.Gatherable.regenTime = -1;
        DevTools.DevMenu.ResetForNewProcess();
    }
}
