using Hollowmere.Audio;
using Hollowmere.Buildings;
using Hollowmere.Corruption;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Core;

/// <summary>
/// The scene's single instances, found by each other through here. Slots are never cleared: the
/// next scene overwrites them as its objects are created, so a slot may point at a destroyed
/// object between scenes (it then compares equal to null).
/// </summary>
public static class The
{
    public static global::Hollowmere.Player.Player? Player { get; set; }
    public static Cauldron? Cauldron { get; set; }
    public static GameResources? Resources { get; set; }
    public static CameraController? CameraController { get; set; }
    public static CorruptionController? CorruptionController { get; set; }
    public static UIGameplay? UIGameplay { get; set; }
    public static UIWorldCanvas? UIWorldCanvas { get; set; }
    public static UIPointerManager? PointerManager { get; set; }
    public static Trashbin? Trashbin { get; set; }
    public static MaterialManager? MaterialManager { get; set; }
    public static Sounds? Sounds { get; set; }
    public static MusicSwitcher? Switcher { get; set; }
    public static WorldController? WorldController { get; set; }
    public static Tutorial? Tutorial { get; set; }

    /// <summary>Empties every slot; for a restart of the whole game in one process.</summary>
    internal static void Clear()
    {
        Player = null;
        Cauldron = null;
        Resources = null;
        CameraController = null;
        CorruptionController = null;
        UIGameplay = null;
        UIWorldCanvas = null;
        PointerManager = null;
        Trashbin = null;
        MaterialManager = null;
        Sounds = null;
        Switcher = null;
        WorldController = null;
        Tutorial = null;
    }
}
