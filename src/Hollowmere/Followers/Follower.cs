/*
 * Drives a villager through numbered states and a first-in, first-out queue of behaviours, of
 * which only the head is updated each frame. Init relies on the components found in Awake: it
 * restores the saved values, applies the saved state and then queues what that state needs.
 * OrderToFollow and OnAddToSpot empty the queue before they set the new state and queue new
 * behaviours. The walking speed on the NavAgent is shared: SetState sets it, while behaviours
 * change it and give it back when completed.
 */
using System.Numerics;
using Hollowmere.Buildings;
using Hollowmere.Core;
using Hollowmere.Data;
using Hollowmere.Engine.Animation;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Maths;
using Hollowmere.Followers.Behaviours;
using Hollowmere.Persistence;
using Hollowmere.Resources;
using Hollowmere.UI;
using Hollowmere.Util;

namespace Hollowmere.Followers;

/// <summary>
/// A villager of one of the island's structures. It walks through a queue of small behaviours and
/// only ever moves forward through its states: untouched or corrupted, convertable once its home is
/// built, following the player, then working at a building, where rituals exhaust it until fed.
/// </summary>
public sealed partial class Follower : Agent
{
    /// <summary>
    /// The numeric order matters: SetState, GetHome and the markers compare states with less-than
    /// and greater-than, and the state is also written to the save.
    /// </summary>
    public enum State
    {
        Invalid = -1,
        Idle = 0,
        Corrupted = 1,
        Convertable = 2,
        Following = 3,
        Working = 4,
    }

    /// <summary>
    /// Multiplied by the frame time this is the share of the remaining turn made in a frame: at
    /// 0.02 seconds, 10 gives 0.2.
    /// </summary>
    public const float TURN_SPEED = 10f;
    public const float SCURRY_MIN_RADIUS = 3f;
    public const float SCURRY_RADIUS = 3f;
    public const float LOAD_FOLLOW_MIN = 1.5f;
    public const float LOAD_FOLLOW_MAX = 2.5f;
    public const string SCURRY_LINE = "Nope!";
    public const string FED_LINE = "Bless you, leader!";
    public const float SPEECH_HEIGHT = 2.5f;
    public const float SPEECH_SIZE = 4.5f;
    public const float RITUAL_FX_LIFETIME = 3f;

    public static readonly int MoveHash = Animator.StringToHash("Move");
    public static readonly int WalkRunHash = Animator.StringToHash("Walk_Run");
    public static readonly int FedHash = Animator.StringToHash("Fed");
    public static readonly int ExhaustedHash = Animator.StringToHash("Exhausted");
    public static readonly int ChantHash = Animator.StringToHash("Chant");
    public static readonly int RitualFinishHash = Animator.StringToHash("Ritual_Finish");

    public GameObject? activeCircle;
    public GameObject? inactiveCircle;
    public GameObject? targetted;
    public Vector3 bubbleOffset = new(0f, 3f, 0f);
    /// <summary>
    /// Zero or less means the follower is not saved.
    /// </summary>
    public int elementIndex = -1;

    private readonly Queue<AgentBehaviour> _behaviours = new();
    /// <summary>
    /// What the follower must be fed; an amount of zero means nothing is owed.
    /// </summary>
    private BuildingData.ResourceRequirements _exhaustionReq;
    private GameObject? _home;
    private State _state = State.Invalid;
    private GameObject? _lookAtTarget;
    private Animator? _animator;
    private SkinChanger? _skinChanger;
    /// <summary>
    /// May be null or maxed out, so code that needs a place to work asks WorkBuilding instead.
    /// </summary>
    private Building? _workPlace;
    private bool _bubbleVisible;
    private UIWorldResourceRequirement? _requirementBubble;
    /// <summary>
    /// A one-element buffer that CheckRequirementBubble refills on each update of the bubble.
    /// </summary>
    private readonly BuildingData.ResourceRequirements[] _bubbleLine = new BuildingData.ResourceRequirements[1];

    public State CurrentState => _state;
    public BuildingData.ResourceRequirements Requirement => _exhaustionReq;
    public static FollowerDatabase Data => The.Resources?.database.followerData ?? Fallback;
    private static readonly FollowerDatabase Fallback = new();
    public Animator? Animator => _animator;
    public Building? WorkPlace => _workPlace;
    public float DeltaTime => World.Time.DeltaTime;
    public int QueuedBehaviours => _behaviours.Count;
    public AgentBehaviour? CurrentBehaviour => _behaviours.Count > 0 ? _behaviours.Peek() : null;

    /// <summary>Whether the exhaustion bubble shows.</summary>
    public bool IsBubbleVisible => _bubbleVisible;

    /// <summary>The bubble over the follower's head while it is tired; made the first time it is needed.</summary>
    public UIWorldResourceRequirement? RequirementBubble => _requirementBubble;

    /// <summary>The last line the follower said (shown as floating text over it).</summary>
    public string? LastSpeech { get; private set; }

    /// <summary>
    /// Owing resources is not enough: after EndRitual rolls a requirement this stays false until an
    /// ExhaustedBehaviour reaches the head of the queue.
    /// </summary>
    public bool IsExhausted => _exhaustionReq.amount >= 1 && CurrentBehaviour is ExhaustedBehaviour;
    public GameObject? GetHome() => _state <= State.Convertable ? _home : null;
    public bool IsActing() => _behaviours.Count > 0;
    /// <summary>
    /// Exhaustion depends on the Cauldron alone: without one, or once it is maxed out, followers no
    /// longer tire.
    /// </summary>
    public bool CanGetExhausted() => The.Cauldron != null && !The.Cauldron.MaxedOut();

    /// <summary>
    /// A follower still walking or turning towards its spot has another behaviour at the head, so
    /// it does not count yet.
    /// </summary>
    public bool IsWorking() =>
        _behaviours.Count == 1 && _behaviours.Peek() is WorkBehaviour work && !work.IsComplete();

    protected override void Awake()
    {
        base.Awake();
        _animator = GetComponentInChildren<Animator>(true);
        _skinChanger = GetComponent<SkinChanger>();
        FollowerManager.Instance.AddFollower(this);
    }

    protected override void OnDestroy()
    {
        FollowerManager.Instance.RemoveFollower(this);
        // The bubble stands at the root and not under the follower, so it would outlive it unless
        // destroyed here.
        if (_requirementBubble != null && !_requirementBubble.IsDestroyed) World.Destroy(_requirementBubble.GameObject);
    }

    // ---- set-up and state -------------------------------------------------------------------

    public void Init(GameObject? home, int index, LevelSave.FollowerSave save, GameObject? lookAt)
    {
        // The fields are filled before SetState because that call saves at once and would
        // otherwise write an empty requirement and the wrong building over the loaded ones.
        elementIndex = index;
        _lookAtTarget = lookAt;
        _home = home;
        _exhaustionReq = save.exhaustionReq;
        _workPlace = FindBuilding(save.workBuildingId) ?? The.Cauldron;
        // The state starts at Invalid (-1), so any saved state from Idle up gets past the guard in
        // SetState.
        SetState(save.s);
        HandleLoadedState();
        if (lookAt != null) SetFocusOn(lookAt, true);
        // SetState changes the skin only for Following, so a follower loaded as Working gets its
        // converted skin here.
        _skinChanger?.SetSkin(_state > State.Convertable);
    }

    private static Building? FindBuilding(int id)
    {
        // Save writes -1 when there is no building, and such ids find nothing here.
        if (id <= 0 || The.WorldController == null) return null;
        foreach (var b in The.WorldController.Buildings)
            if (b.elementIndex == id) return b;
        return null;
    }

    public void SetState(State state)
    {
        // Corruption only pushes a villager forward and never pulls a converted follower back.
        if (state <= State.Convertable && _state >= state) return;
        // Following and Working skip the guard above, so a worker can be sent back to Following; a
        // follower in state 3 asked for Corrupted (1) has already returned.
        _state = state;
        ShowStateMarkers();
        // Set before any behaviour is queued, so a SpeedBehaviour started below records this speed
        // as the one to give back.
        NavAgent.Speed = state == State.Following ? Data.followSpeed : Data.goToSpeed;
        The.PointerManager?.TogglePointer(Transform, state == State.Convertable, UIPointer.Type.Follower);
        if (state == State.Corrupted && _home != null)
        {
            AddBehaviour(new GoToBehaviour(this, _home.Transform.Position, null, false, Data.goToSpeed));
            // Waits behind the walk home; with no look-at target it completes on its first update.
            AddBehaviour(new TurnBehaviour(this, _lookAtTarget, TURN_SPEED));
        }
        if (state == State.Following) _skinChanger?.SetSkin(true);
        Save();
    }

    private void ShowStateMarkers()
    {
        // From Following on, both circles are off.
        activeCircle?.SetActive(_state == State.Convertable);
        inactiveCircle?.SetActive(_state < State.Convertable);
    }

    private void Save()
    {
        if (elementIndex <= 0) return;
        // Stores the effective building, so a follower whose own place is maxed out is saved with
        // the Cauldron's index.
        SaveController.Level.SetFollowerState(elementIndex, _state, _exhaustionReq, WorkBuilding()?.elementIndex ?? -1);
    }

    /// <summary>Where the follower works: its own building until that is maxed out, then the Cauldron.</summary>
    public Building? WorkBuilding() =>
        _workPlace != null && !_workPlace.MaxedOut() ? _workPlace : The.Cauldron;

    private void HandleLoadedState()
    {
        var work = WorkBuilding();
        switch (_state)
        {
            case State.Following:
            {
                var converter = The.Player?.character?.Converter;
                var around = The.Player?.character?.Transform.Position ?? Transform.Position;
                var p = RandomInRing(LOAD_FOLLOW_MIN, LOAD_FOLLOW_MAX);
                // The queue is empty here, so this starts and warps at once, before the converter
                // takes the follower on; the speed of -1 keeps the one SetState chose.
                AddBehaviour(new GoToBehaviour(this, around + new Vector3(p.X, 0f, p.Y), null, true, -1f));
                converter?.AddToFollow(this, true);
                break;
            }
            // Must come before the plain Working case, which would match as well; when followers
            // can no longer tire, an owed amount is passed over and the follower is seated below.
            case State.Working when _exhaustionReq.amount != 0 && CanGetExhausted() && work != null:
                _animator?.SetTrigger(ExhaustedHash);
                AddBehaviour(new ExhaustedBehaviour(this, work.Transform.Position, true));
                CheckRequirementBubble();
                break;
            case State.Working when work != null:
            {
                _lookAtTarget = work.GameObject;
                _workPlace = work;
                var spot = work.followerSpots != null ? TakeNewSpot(work.followerSpots) : null;
                if (spot == null)
                {
                    // No free place to work at: it walks behind the player, who can seat it again.
                    FollowInstead();
                    break;
                }
                // Loading puts the follower straight on its spot, so unlike OnAddToSpot it needs
                // no walk or turn before the work.
                NavAgent.Warp(spot.Transform.Position);
                SetFocusOn(work.GameObject, true);
                AddBehaviour(work.CreateWorkForFollower(this));
                break;
            }
        }
    }

    // ---- the behaviour queue ----------------------------------------------------------------

    public void AddBehaviour(AgentBehaviour behaviour)
    {
        // Queued before it is started, because ExhaustedBehaviour checks the bubble in its Start
        // and must already be the head for IsExhausted to hold.
        _behaviours.Enqueue(behaviour);
        if (_behaviours.Count == 1) behaviour.Start();
    }

    protected override void Update()
    {
        if (_behaviours.Count > 0)
        {
            // The head stays in the queue while it updates, so behaviours added by its arrival
            // action line up behind it and are not started early.
            var head = _behaviours.Peek();
            head.Update();
            if (head.IsComplete())
            {
                _behaviours.Dequeue();
                // One behaviour per frame: a new head done at its start (a teleport, a trigger) leaves on the next.
                if (_behaviours.Count > 0) _behaviours.Peek().Start();
            }
        }
        if (_bubbleVisible && _requirementBubble != null) _requirementBubble.Transform.Position = Transform.Position + bubbleOffset;
        var velocity = NavAgent.Velocity;
        _animator?.SetBool(MoveHash, velocity != Vector3.Zero);
        _animator?.SetFloat(WalkRunHash, velocity.Length());
    }

    public void CompleteAll()
    {
        // Behaviours that never started are completed too; their recorded speed is still zero, so
        // they leave the agent's speed alone. A Complete that added to the queue would make this
        // loop throw.
        foreach (var b in _behaviours) b.Complete();
        _behaviours.Clear();
    }

    public void AutoComplete<T>() where T : AgentBehaviour
    {
        // Only marks the head as complete; the next Update removes it and starts the one behind.
        if (_behaviours.Count > 0 && _behaviours.Peek() is T head) head.Complete();
    }

    // ---- commands -----------------------------------------------------------------------------

    public void ScurryAway(Vector3 from)
    {
        // A villager with anything left to do ignores the scare, so repeated calls cannot pile up
        // runs.
        if (_behaviours.Count > 0) return;
        AddBehaviour(new ScurryAwayBehaviour(this, from, SCURRY_MIN_RADIUS, SCURRY_RADIUS));
        The.Sounds?.followerNope?.Play3D(Transform.Position);
    }

    public void OnBeingConverted()
    {
        _animator?.SetTrigger(ExhaustedHash);
        The.PointerManager?.TogglePointer(Transform, false, UIPointer.Type.Follower);
    }

    public void SetReadyAnim() => _animator?.SetTrigger(FedHash);

    public void OrderToFollow(GameObject target)
    {
        if (_workPlace?.followerSpots != null)
        {
            // The spot is given up while the building is still known; with the field cleared,
            // WorkBuilding answers with the Cauldron.
            _workPlace.followerSpots.TryToDisconnectFollower(this);
            _workPlace = null;
        }
        // Comes before SetState, since completing a behaviour restores its old speed and would
        // overwrite the following speed.
        CompleteAll();
        _animator?.SetTrigger(FedHash);
        SetState(State.Following);
        SetFocusOn(target, true);
        AddBehaviour(new FollowBehaviour(this, target));
        Save();
    }

    public FollowerInteractionArea? TakeNewSpot(FollowerSpots spots)
    {
        int index = spots.AddToNewSlot(this);
        // Callers take null to mean that no place was free.
        return spots.GetSlot(index);
    }

    public bool OnAddToSpot(FollowerSpots spots)
    {
        // The spot is claimed first, so on failure the state, queue and work place stay as they
        // were and the caller can choose something else.
        var spot = TakeNewSpot(spots);
        if (spot == null) return false;
        // Set before SetState, which saves the work building.
        _workPlace = spots.GetOwner();
        CompleteAll();
        SetState(State.Working);
        var centre = spots.GameObject;
        var building = _workPlace;
        // The turn and the work are queued only on arrival, so a walk cut short by CompleteAll
        // adds neither and the follower never counts as working there.
        AddBehaviour(new GoToBehaviour(this, spot.Transform.Position, () =>
        {
            AddBehaviour(new TurnBehaviour(this, centre, TURN_SPEED));
            if (building != null) AddBehaviour(building.CreateWorkForFollower(this));
        }, false, Data.goToSpeed));
        Save();
        return true;
    }
}
