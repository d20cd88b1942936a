namespace Hollowmere.Persistence;

public static partial class SaveController
{
    /// <summary>General progress, stored as "SAVE_DATA".</summary>
    public sealed class Data
    {
        /// <summary>The player pressed the rate button; the close button sets it back to false.</summary>
        public bool appRated;

        /// <summary>Cauldron level at which the rate-us popup was last shown.</summary>
        public int appRateShownAtLevel;

        /// <summary>Raised by one at each cauldron level-up and applied at scene start.</summary>
        public int corruptionLevel;
    }
}
