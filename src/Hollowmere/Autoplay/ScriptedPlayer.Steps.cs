using System.Numerics;
using Hollowmere.Core;
using Hollowmere.Engine.Input;
using Hollowmere.Engine.Rendering;
using Hollowmere.Engine.UI;
using Hollowmere.Player;
using Hollowmere.Resources;

namespace Hollowmere.Autoplay;

// The steps a script is made of: walking, picking up and delivering an animal, waiting, tapping
// and plain actions, each driving the fingers until it is done or times out.
public sealed partial class ScriptedPlayer
{
    private abstract class Step
    {
        public float Timeout;
        public abstract string What { get; }

        /// <summary>True when the step is done.</summary>
        public abstract bool Tick(ScriptedPlayer bot);
    }

    private sealed class Walk(Func<Vector3?> target, float within, string what) : Step
    {
        private float _best = float.PositiveInfinity;
        private float _sinceProgress;
        private float _sidestep;
        private float _side = 1f;

        public override string What => what;

        public override bool Tick(ScriptedPlayer bot)
        {
            var from = AvatarPosition;
            var to = target();
            if (from == null || to == null) return false;
            var flat = new Vector2(to.Value.X - from.Value.X, to.Value.Z - from.Value.Z);
            float distance = flat.Length();
            if (distance <= within)
            {
                bot.ReleaseSteer();
                return true;
            }
            // While the game holds the controls (a ritual, a camera pan) the finger is lifted, and
            // it lands afresh when they come back, as a player's would.
            if (!Controls.Enabled)
            {
                bot.ReleaseSteer();
                _sinceProgress = 0f;
                return false;
            }
            var direction = flat / distance;
            // A finger that landed on something that catches it (a popup that opened, a bubble
            // drifting over) does not steer: lift it so it lands again somewhere free.
            if (bot._steering && _sinceProgress >= LANDED_ON_UI_TIME && _sidestep <= 0f && UiEventSystem.IsPointerOverUi(bot._anchor))
            {
                bot.ReleaseSteer();
                _sinceProgress = 0f;
                return false;
            }
            bot.Steer(AroundObstacles(direction, distance, bot._lastDelta) * Math.Clamp(distance / SLOW_DOWN_DISTANCE, MIN_DEFLECTION, 1f));
            return false;
        }

        /// <summary>Straight at the goal; when that stops bringing it nearer, a while at right angles, each time to the other side.</summary>
        private Vector2 AroundObstacles(Vector2 direction, float distance, float deltaTime)
        {
            if (distance < _best - STUCK_PROGRESS)
            {
                _best = distance;
                _sinceProgress = 0f;
            }
            else _sinceProgress += deltaTime;
            if (_sidestep <= 0f && _sinceProgress >= STUCK_TIME)
            {
                _sidestep = SIDESTEP_TIME;
                _side = -_side;
                _sinceProgress = 0f;
            }
            if (_sidestep <= 0f) return direction;
            _sidestep -= deltaTime;
            var across = new Vector2(-direction.Y, direction.X) * _side;
            return Vector2.Normalize(direction * 0.3f + across);
        }
    }

    private sealed class Fetch : Step
    {
        /// <summary>Close enough for the picker's reach (2 units) with room for the animal's own steps.</summary>
        public const float STAND_BY = 0.9f;

        private readonly List<Animal> _animals = new();
        private readonly Walk _walk;
        private Animal? _target;

        public Fetch() => _walk = new Walk(() => _target != null && !_target.IsDestroyed ? _target.GetPosition() : null, STAND_BY, "");

        public override string What => "pick up an animal";

        public override bool Tick(ScriptedPlayer bot)
        {
            if (IsCarrying)
            {
                bot.ReleaseSteer();
                return true;
            }
            if (_target == null || _target.IsDestroyed || _target.IsPickedUp()) _target = Nearest();
            if (_target == null || AvatarPosition is not { } at) return false;
            var d = _target.GetPosition() - at;
            // Standing by it: hold still while the bar fills; walk again only if it wanders out of reach.
            if (new Vector2(d.X, d.Z).Length() <= Picker.CHECK_RADIUS * 0.8f && !bot._steering) return false;
            _walk.Tick(bot);
            return false;
        }

        private Animal? Nearest()
        {
            var scene = Engine.Core.World.Current?.Scenes.ActiveScene;
            if (scene == null || AvatarPosition is not { } at) return null;
            _animals.Clear();
            scene.FindComponents(_animals);
            Animal? best = null;
            float bestDistance = float.PositiveInfinity;
            foreach (var a in _animals)
            {
                if (a.IsPickedUp()) continue;
                float distance = Vector3.DistanceSquared(a.GetPosition(), at);
                if (distance < bestDistance) { bestDistance = distance; best = a; }
            }
            return best;
        }
    }

    private sealed class WaitFor(Func<bool> condition, string what) : Step
    {
        public override string What => what;

        public override bool Tick(ScriptedPlayer bot)
        {
            bot.ReleaseSteer();
            return condition();
        }
    }

    private sealed class Pause(float seconds) : Step
    {
        private float _waited;
        public override string What => $"wait {seconds:0.##} s";

        public override bool Tick(ScriptedPlayer bot)
        {
            bot.ReleaseSteer();
            _waited += bot._lastDelta;
            return _waited >= seconds;
        }
    }

    private sealed class TapStep(Func<Vector2?> point, string what) : Step
    {
        private bool _down;
        public override string What => what;

        public override bool Tick(ScriptedPlayer bot)
        {
            if (_down)
            {
                bot.Touch.LiftTouch(TAP_FINGER);
                return true;
            }
            var p = point();
            if (p == null) return false;
            bot.ReleaseSteer();
            bot.Touch.SetTouch(TAP_FINGER, bot.ToWindow(p.Value));
            _down = true;
            return false;
        }
    }

    private sealed class Run(Action action) : Step
    {
        public override string What => "run a check";

        public override bool Tick(ScriptedPlayer bot)
        {
            action();
            return true;
        }
    }
}
