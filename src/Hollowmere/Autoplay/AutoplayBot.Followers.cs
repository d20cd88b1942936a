using System.Globalization;
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.UI;
using Hollowmere.Followers;
using Hollowmere.Persistence;
using Hollowmere.Player;
using Hollowmere.Publisher;
using Hollowmere.Resources;
using Type = Hollowmere.Core.LootElement.Type;

namespace Hollowmere.Autoplay;

// Followers: converting villagers, leading them to the building's spots, and building a home
// for more.
public sealed partial class AutoplayBot
{
    /// <summary>
    /// Leads enough followers to <paramref name="target"/> and seats them; on the way it converts
    /// villagers that are ready and calls back workers whose building no longer needs them (an
    /// exhausted one is fed first).
    /// </summary>
    private bool GatherFollowers(Building target)
    {
        var converter = The.Player?.character?.Converter as FollowerConverter;
        if (converter == null) return false;
        int wanted = target.GetAllRequirementsToDo().followers;
        int following = converter.Following.Count;
        if (following < wanted)
        {
            // The nearest first; one that has to be fed with what the island cannot give now is passed over.
            FreeFollowers(converter);
            foreach (var f in _candidates)
            {
                if (f.CurrentState == Follower.State.Working && f.IsExhausted)
                {
                    var need = f.Requirement;
                    if (SaveController.inventoryData.GetResourceCount(need.type) < need.amount)
                    {
                        Goal = $"{need.amount} {need.type} to feed a follower";
                        if (Obtain(need.type)) return true;
                        continue;
                    }
                }
                Goal = "a follower to come along";
                var next = f;
                Via(next.Transform.Position).WalkTo(() => next.IsDestroyed ? null : next.Transform.Position, 1.2f, "a follower", WALK_TIME)
                    .WaitUntil(() => next.IsDestroyed || next.CurrentState == Follower.State.Following || converter.Following.Contains(next), "the follower to follow", 12f);
                return true;
            }
        }
        if (following == 0) return false;
        Seat(target);
        return true;
    }

    private void Seat(Building target)
    {
        var area = target.interactionArea;
        var assign = The.UIWorldCanvas?.assignButton;
        if (area == null || assign == null) return;
        Goal = "followers to be seated at " + target.data.Name;
        // The button floats over the building: from the far edge of the patch it is in view.
        var away = area.Transform.Position - target.Transform.Position;
        away.Y = 0f;
        var stand = area.Transform.Position + (away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : -Vector3.UnitZ) * SEAT_STEP_BACK;
        // The assign button shows as the player steps into the area: one already standing in it steps out first.
        if (ScriptedPlayer.AvatarPosition is { } at && Vector3.Distance(at, area.Transform.Position) < SEAT_STEP_OUT)
            Hands.WalkTo(area.Transform.Position + (stand - area.Transform.Position) * (SEAT_STEP_OUT / SEAT_STEP_BACK), 0.5f, WALK_TIME);
        Via(stand).WalkTo(stand, 0.3f, WALK_TIME)
            .TapUi(() => assign.IsVisible ? assign.root?.GetComponent<RectTransform>() : null, "the assign button", 10f)
            .WaitUntil(() => !(The.Player?.character?.Converter?.HasFollowing ?? false) || !target.RequiresFollowers(), "the followers to sit", 20f);
    }

    private readonly List<Follower> _candidates = new();
    private readonly List<float> _candidateDistances = new();

    /// <summary>Villagers ready to convert and workers free to come along, nearest first, into <see cref="_candidates"/>.</summary>
    private void FreeFollowers(FollowerConverter converter)
    {
        var at = ScriptedPlayer.AvatarPosition ?? Vector3.Zero;
        _candidates.Clear();
        _candidateDistances.Clear();
        foreach (var f in FollowerManager.Instance.ActiveFollowers)
        {
            if (f.IsDestroyed || !f.GameObject.ActiveInHierarchy || converter.Following.Contains(f)) continue;
            bool free = f.CurrentState == Follower.State.Convertable
                || (f.CurrentState == Follower.State.Working && (f.IsExhausted || f.IsWorking()) && !Needed(f));
            if (!free) continue;
            float d = Vector3.DistanceSquared(f.Transform.Position, at);
            int i = 0;
            while (i < _candidateDistances.Count && _candidateDistances[i] <= d) i++;
            _candidates.Insert(i, f);
            _candidateDistances.Insert(i, d);
        }
    }

    /// <summary>A worker seated where its chant still counts towards the building's next level.</summary>
    private static bool Needed(Follower f) => !f.IsExhausted && f.WorkPlace is { } b && b.followerSpots != null && !b.MaxedOut()
        && (b.data.GetRequirements(b.Level)?.followers ?? 0) > 0;

    /// <summary>Builds a house or ruin whose villager waits, corrupted, to be won over.</summary>
    private bool BuildAHome()
    {
        foreach (var creator in FollowerManager.Instance.Creators)
        {
            var follower = creator.Follower;
            if (follower == null || follower.CurrentState != Follower.State.Corrupted) continue;
            var home = creator.Owner?.buildingLogic;
            if (home == null || home.IsLocked() || home.MaxedOut() || home.RequiresFollowers()) continue;
            if (BringResources(home)) return true;
        }
        return false;
    }
}
