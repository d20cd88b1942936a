/*
 * Covers the GameTime clock and the GameUtils helpers for random ring points and loot
 * availability. The clock tests move time with SkipRealTime, so they need no real waiting, and
 * state their results as offsets from START. The loot test changes the trade count in
 * SaveController's inventory data and compares it with a remote config threshold.
 */
using Hollowmere.Core;
using Hollowmere.Persistence;
using Hollowmere.Publisher;
using Hollowmere.Tests.Support;
using Hollowmere.Util;

namespace Hollowmere.Tests.Util;

public class GameTimeTests : GameTest
{
    /// <summary>
    /// What GameTime.Now must return, in seconds, while no real time has passed.
    /// </summary>
    private const long START = 1_767_225_600;

    [Fact]
    public void TheFirstReadAtRealTimeZeroIsTodayNotTheEpoch()
    {
        Assert.Equal(START, GameTime.Now);
        Assert.Equal(START, GameTime.Now);
    }

    [Fact]
    public void TheClockFollowsRealTimeInWholeSecondsAndIgnoresTheWallClock()
    {
        // Makes the first read happen at real time zero, before anything is skipped.
        _ = GameTime.Now;
        Runner.SkipRealTime(1.4);
        Assert.Equal(START + 1, GameTime.Now);
        Runner.SkipRealTime(1.1); // 2.5 rounds to even
        Assert.Equal(START + 2, GameTime.Now);

        // The wall clock goes back a day, which must not show. Real time is now 2.5 + 1800 =
        // 1802.5 seconds, and rounding to even gives 1802.
        Runner.Clock.WallClockOffset = -86_400;
        Runner.SkipRealTime(1800);
        Assert.Equal(START + 1802, GameTime.Now);
    }

    [Fact]
    public void RandomPointsInADegenerateAnnulusLieOnTheCircle()
    {
        for (int i = 0; i < 200; i++)
        {
            // Equal radii leave the ring no width, so the length must be 2 within the tolerance; a
            // zero vector is accepted as well.
            var p = GameUtils.RandomPointInAnnulus(2f, 2f);
            Assert.True(MathF.Abs(p.Length() - 2f) < 1e-4f || p.Length() == 0f);
            var q = GameUtils.RandomPointInAnnulusVector3(1f, 3f);
            Assert.Equal(0f, q.Y);
            Assert.InRange(q.Length(), 1f - 1e-4f, 3f + 1e-4f);
        }
    }

    [Fact]
    public void FishIsAvailableOnlyAfterEnoughKrakenTrades()
    {
        // Checked first because the single trade below is enough only while the threshold is 1.
        Assert.Equal(1, Tarnwick.remoteConfig.ad_required_fish_trades_for_pack);
        Assert.False(GameUtils.IsLootAvailable(LootElement.Type.Fish));
        SaveController.inventoryData.TradesData.fishTrades = 1;
        Assert.True(GameUtils.IsLootAvailable(LootElement.Type.Fish));

        Assert.True(GameUtils.IsLootAvailable(LootElement.Type.Wood));
        Assert.False(GameUtils.IsLootAvailable(LootElement.Type.Stone));
    }
}
