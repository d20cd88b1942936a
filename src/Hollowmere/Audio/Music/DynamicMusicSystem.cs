using Hollowmere.Engine.Audio;
using Hollowmere.Engine.Core;
using Hollowmere.Engine.Tweens;

namespace Hollowmere.Audio;

/// <summary>
/// Layered, section-based music. Tracks play in lockstep off one audio clock; each is cut into
/// sections that repeat, chain into a linked section or follow a queue, and the switch is put on
/// the sample clock so the next main part starts exactly where the current one ends. Music
/// states decide which tracks are heard: a track fades in when a state it belongs to becomes
/// current and out when one it does not belong to does.
/// </summary>
public sealed partial class DynamicMusicSystem : Component
{
    public enum PlayState { stopped = 0, stopping = 1, playing = 2 }

    public List<Track> tracks = new();
    public List<State> states = new();
    public State? currentState;
    public AudioMixerGroup? outputAudioMixerGroup;
    public bool playOnAwake;
    public float playOnAwakeDelay;

    public PlayState CurrentPlayState { get; private set; } = PlayState.stopped;

    protected override void Start()
    {
        if (playOnAwake) World.Tweens.DelayedCall(playOnAwakeDelay, () => StartPlaybackAllTracks(), ignoreTimeScale: true).SetTarget(this);
        GoToStateFirst();
    }

    protected override void Update()
    {
        if (CurrentPlayState != PlayState.stopped) UpdateTracks(World.Time.UnscaledDeltaTime);
    }

    protected override void OnDestroy() => World.Tweens.Kill(this);

    private void UpdateTracks(float deltaTime)
    {
        bool anyPlaying = false, allSilent = true;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            track.HandleVolumeFading(deltaTime);
            if (!track.IsPlaying) continue;
            anyPlaying = true;
            track.HandleSectionSwitching();
            if (!track.IsSilent) allSilent = false;
        }
        if (!anyPlaying || (CurrentPlayState == PlayState.stopping && allSilent)) StopPlaybackAllTracksImmediate();
    }

    // ---- playback ---------------------------------------------------------------------------

    public void StartPlaybackAllTracks(string sectionName = "", string transitionName = "")
    {
        if (CurrentPlayState != PlayState.stopped || tracks.Count == 0) return;
        MakeSources();
        CurrentPlayState = PlayState.playing;
        if (!IsKnownState(currentState)) GoToStateFirst();
        for (int i = 0; i < tracks.Count; i++) tracks[i].StartPlayback(sectionName, transitionName);
    }

    /// <summary>Lets every track finish by its stop rule (a fade, or the end of a section); the music stops once all are silent.</summary>
    public void StopPlaybackAllTracks()
    {
        if (CurrentPlayState != PlayState.playing) return;
        CurrentPlayState = PlayState.stopping;
        for (int i = 0; i < tracks.Count; i++) tracks[i].QueueStop();
    }

    public void StopPlaybackAllTracksImmediate()
    {
        if (CurrentPlayState == PlayState.stopped) return;
        for (int i = 0; i < tracks.Count; i++) tracks[i].StopImmediate();
        CurrentPlayState = PlayState.stopped;
    }

    public void GoToSectionAllTracks(string sectionName, string transitionName = "")
    {
        if (CurrentPlayState != PlayState.playing)
        {
            StartPlaybackAllTracks(sectionName, transitionName);
            return;
        }
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            track.ClearSectionQueue();
            track.QueueSection(sectionName);
            if (!string.IsNullOrEmpty(transitionName)) track.SetNextTransition(transitionName);
        }
    }

    public void SetTransitionAllTracks(string transitionName)
    {
        for (int i = 0; i < tracks.Count; i++) tracks[i].SetNextTransition(transitionName);
    }

    public void ClearSectionQueueAllTracks()
    {
        for (int i = 0; i < tracks.Count; i++) tracks[i].ClearSectionQueue();
    }

    public void QueueSectionAllTracks(string sectionName, bool queueStop = false)
    {
        for (int i = 0; i < tracks.Count; i++) tracks[i].QueueSection(sectionName, queueStop);
    }

    public void QueueSectionNextAllTracks(bool queueStop = false)
    {
        for (int i = 0; i < tracks.Count; i++) tracks[i].QueueSectionNext(queueStop);
    }

    public void QueueSectionPreviousAllTracks(bool queueStop = false)
    {
        for (int i = 0; i < tracks.Count; i++) tracks[i].QueueSectionPrevious(queueStop);
    }

    public void QueueStopAllTracks()
    {
        for (int i = 0; i < tracks.Count; i++) tracks[i].QueueStop();
    }

    // ---- states -----------------------------------------------------------------------------

    public void GoToStateFirst() => GoToState(states.Count > 0 ? states[0] : null);

    /// <summary>Goes to the first state of that name; a name no state has changes nothing.</summary>
    public void GoToState(string stateName)
    {
        for (int i = 0; i < states.Count; i++)
        {
            if (states[i].name != stateName) continue;
            GoToState(states[i]);
            return;
        }
    }

    public void GoToState(State? state)
    {
        currentState = state;
        for (int i = 0; i < tracks.Count; i++) tracks[i].UpdateState(state);
    }

    private bool IsKnownState(State? state)
    {
        if (state == null) return false;
        for (int i = 0; i < states.Count; i++) if (states[i].id == state.id) return true;
        return false;
    }

    // ---- tracks -----------------------------------------------------------------------------

    public int GetTrackCount() => tracks.Count;

    public Track? GetTrack(int index) => index >= 0 && index < tracks.Count ? tracks[index] : null;

    public void UpdateOutputAudioMixerGroupAllTracks()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            var sources = tracks[i].sources;
            for (int s = 0; s < sources.Length; s++) if (sources[s] != null) sources[s]!.OutputGroup = outputAudioMixerGroup;
        }
    }

    /// <summary>Gives each track that lacks them its three sources on a child object of its own, playing its clip into the output group.</summary>
    private void MakeSources()
    {
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            track.Bind(World.Audio);
            GameObject? holder = null;
            for (int s = 0; s < track.sources.Length; s++)
            {
                if (track.sources[s] == null)
                {
                    if (holder == null)
                    {
                        holder = new GameObject(track.name == "" ? "Track " + i : track.name, World);
                        holder.Transform.SetParent(Transform, worldPositionStays: false);
                    }
                    track.sources[s] = holder.AddComponent<AudioSource>();
                }
                var source = track.sources[s]!;
                source.Clip ??= track.clip;
                source.Priority = 0; // music is never the voice dropped past the mixer's limit
            }
            track.Muted = track.Muted;
            track.UpdateSourceVolumes();
        }
        UpdateOutputAudioMixerGroupAllTracks();
    }
}
