using Hollowmere.Core;

namespace Hollowmere.Persistence;

public static partial class SaveController
{
    /// <summary>Player-wide flags and the staff skins, stored as "PLAYER_DATA".</summary>
    public sealed class PlayerData
    {
        public bool visitedComingSoonIsland;
        public bool startedBuildingComingSoonIsland;

        /// <summary>When the documents were last written (<see cref="Util.GameTime.Now"/>, whole Unix seconds); 0 = never.</summary>
        public long lastSaveTime;

        /// <summary>
        /// The cauldron level whose reveal pan was last shown; none when none was recorded (a new
        /// game, whose island the tutorial introduces, or a save from before the pans were recorded).
        /// </summary>
        public int? revealedLevel;

        private Skins? _skins = new();

        /// <summary>The staff skins; a record read without them gets the defaults.</summary>
        public Skins SkinsData => _skins ??= new Skins();

        /// <summary>
        /// Unlocks a skin not unlocked yet, and with <paramref name="autoEquip"/> equips it and raises
        /// <see cref="GameEvents.OnStaffSkinChanged"/>. An unlocked skin changes nothing, not even the
        /// equipped one. Does not store.
        /// </summary>
        public void UnlockStaffSkin(int skinId, bool autoEquip)
        {
            var skins = SkinsData;
            if (skins.unlockedStaffSkins.Contains(skinId)) return;
            skins.unlockedStaffSkins.Add(skinId);
            if (!autoEquip) return;
            skins.staffSkin = skinId;
            GameEvents.RaiseStaffSkinChanged(skinId);
        }

        /// <summary>Unlocked staff skins (the plain staff, 0, from the start) and the equipped one.</summary>
        public sealed class Skins
        {
            public List<int> unlockedStaffSkins = new() { 0 };
            public int staffSkin;
        }
    }
}
