/*
 * Plays one track by always keeping the next section switch planned on the audio clock.
 * StartPlayback schedules the first section and notes when its main part ends;
 * HandleSectionSwitching, polled by the system's update, waits until that moment is near,
 * schedules the following section on the other source and moves the switch time on.
 * UpdateNextSection decides what follows, and must run after a change to the queue or the current
 * section. Volume runs beside this: state changes and stops only set a fade target, and
 * HandleVolumeFading walks towards it each update.
 */
using Hollowmere.Engine.Audio;

namespace Hollowmere.Audio;

public sealed partial class DynamicMusicSystem
{
    /// <summary>
    /// One layer of the music. Its clip is cut into sections; sources 0 and 1 take turns with the
    /// sections, so a section's tail rings on while the next one's lead-in and main part start,
    /// and source 2 plays transition snippets. Every start and end is put on the audio clock,
    /// about a second ahead, so the frame rate never shifts the music. As a source is handed its
    /// next section a second before that section's lead-in, a section's tail must have rung out by
    /// then: keep main parts longer than a second plus the lead-ins and tails around them.
    /// </summary>
    public sealed partial class Track
    {
        public const int SOURCE_COUNT = 3;
        public const int TRANSITION_SOURCE = 2;

        /// <summary>How long before the lead-in must start the next section is scheduled.</summary>
        public const double SCHEDULE_AHEAD = 1.0;

        public string name = "";
        public List<Section> sections = new();
        public List<Transition> transitions = new();
        /// <summary>
        /// Moves on as soon as the next section is scheduled, so it can be ahead of what is heard
        /// by the lead-in plus up to a second.
        /// </summary>
        public Section? currentSection;
        public Section? nextSection;
        public List<Section>? queuedSections;
        /// <summary>
        /// The section after which nothing more is scheduled; compared by reference in
        /// HandleSectionSwitching.
        /// </summary>
        public Section? queuedStopSection;
        public Transition? nextTransition;
        public List<string> stateIDs = new();
        public AudioSource?[] sources = new AudioSource?[SOURCE_COUNT];
        /// <summary>
        /// Handed to those sources that have no clip of their own when the system makes them.
        /// </summary>
        public AudioClip? clip;
        /// <summary>
        /// Position of the linear fade from 0 to 1; the sources get its square.
        /// </summary>
        public float volume;
        /// <summary>
        /// Index, 0 or 1, of the source that was last handed a section; it flips at each switch.
        /// </summary>
        public int nextSourceToPlayIndex;
        /// <summary>
        /// Audio clock time at which the current section's main part ends and the next one's
        /// begins.
        /// </summary>
        public double scheduledSectionSwitchTime;
        public bool shouldPlayInCurrentState = true;
        /// <summary>
        /// When false, a state change is not faded but takes hold with the next section that is
        /// scheduled.
        /// </summary>
        public bool fadeOnStateSwitch = true;
        public bool fadeOnStart;
        public bool fadeOnStop = true;
        public float stateFadeInDuration = 5f;
        public float stateFadeOutDuration = 5f;
        public float startFadeDuration = 5f;
        public float stopFadeDuration = 5f;
        public float currentFadeDuration;
        public float currentFadeTarget;
        /// <summary>
        /// Set by a fading stop, so that a state change cannot turn the track up again before it is
        /// silent.
        /// </summary>
        public bool isFadingOut;
        private bool muted;

        // Set once the stop section's switch has been handled, so nothing more is scheduled while its tail rings out.
        private bool _stopScheduled;
        private AudioMixer? _clock;

        /// <summary>
        /// Must come before StartPlayback: without a clock, Now stays at 0 and the switch times
        /// mean nothing.
        /// </summary>
        internal void Bind(AudioMixer clock) => _clock = clock;

        private double Now => _clock?.DspTime ?? 0.0;

        public bool IsPlaying
        {
            get
            {
                for (int i = 0; i < sources.Length; i++) if (sources[i] is { IsPlaying: true }) return true;
                return false;
            }
        }

        /// <summary>True when no source is both playing and turned up.</summary>
        public bool IsSilent
        {
            get
            {
                for (int i = 0; i < sources.Length; i++) if (sources[i] is { IsPlaying: true, Volume: > 0f }) return false;
                return true;
            }
        }

        public bool HasClip
        {
            get
            {
                for (int i = 0; i < sources.Length; i++) if (sources[i]?.Clip != null) return true;
                return false;
            }
        }

        public bool HasSections => sections.Count > 0;
        public bool HasQueuedSection => queuedSections is { Count: > 0 };

        /// <summary>
        /// The setter reaches only sources that exist at that moment, which is why the system
        /// assigns the property to itself after making new ones.
        /// </summary>
        public bool Muted
        {
            get => muted;
            set
            {
                muted = value;
                for (int i = 0; i < sources.Length; i++) if (sources[i] != null) sources[i]!.Mute = value;
            }
        }

        // ---- playback ---------------------------------------------------------------------------

        public void StartPlayback(string sectionName = "", string transitionName = "")
        {
            if (!HasClip) return;
            currentFadeDuration = startFadeDuration;
            currentFadeTarget = shouldPlayInCurrentState ? 1f : 0f;
            // Without a start fade the track begins at its target, which is silence if the current
            // state excludes it. It still plays then, staying in step with the other tracks so it
            // can fade in later.
            volume = fadeOnStart ? 0f : currentFadeTarget;
            isFadingOut = false;
            // Clears what an earlier run left behind, including the loop flag that a track without
            // sections sets.
            for (int i = 0; i < sources.Length; i++)
            {
                var s = sources[i];
                if (s == null) continue;
                s.Stop();
                s.TimeSamples = 0;
                s.Loop = false;
            }
            UpdateSourceVolumes();

            nextSourceToPlayIndex = 0;
            currentSection = sectionName == "" ? (sections.Count > 0 ? sections[0] : null) : FindSection(sectionName);
            queuedStopSection = null;
            _stopScheduled = false;
            if (!string.IsNullOrEmpty(transitionName))
            {
                var t = FindTransition(transitionName);
                nextTransition = t is { IsValid: true } ? t : null;
            }

            var first = sources[0]!;
            var section = currentSection;
            // With no sections, or a name that none has, the whole clip loops on source 0 and
            // section switching stays idle.
            if (section == null)
            {
                first.Loop = true;
                first.Play();
                return;
            }

            double now = Now;
            first.TimeSamples = section.intro;
            if (sources[1] != null) sources[1]!.TimeSamples = section.intro;
            var transition = nextTransition;
            var tSource = sources[TRANSITION_SOURCE];
            if (transition != null && tSource != null)
            {
                double lead;
                // The longer lead-in starts now and the shorter one waits, so both end together
                // where the main part begins. With a transition lead-in of 2 s and a section
                // lead-in of 0.5 s, the snippet starts at once, the section 1.5 s later, and the
                // main part falls at 2 s.
                if (transition.introDuration > section.introDuration)
                {
                    Schedule(tSource, transition.intro, now);
                    Schedule(first, section.intro, now + (transition.introDuration - section.introDuration));
                    lead = transition.introDuration;
                }
                else
                {
                    Schedule(tSource, transition.intro, now + (section.introDuration - transition.introDuration));
                    Schedule(first, section.intro, now);
                    lead = section.introDuration;
                }
                // The snippet's tail rings on from where its lead-in lands, whichever started first.
                tSource.SetScheduledEndTime(now + lead + transition.outroDuration);
                scheduledSectionSwitchTime = now + lead + section.mainDuration;
                nextTransition = null;
            }
            else
            {
                scheduledSectionSwitchTime = now + section.introDuration + section.mainDuration;
                Schedule(first, section.intro, now);
            }
            UpdateNextSection();
        }

        /// <summary>Plays a source from a clip position at a time of the audio clock.</summary>
        private static void Schedule(AudioSource source, int position, double time)
        {
            source.PlayScheduled(time);
            source.TimeSamples = position; // after the play: playing again rewinds to 0
        }

        /// <summary>
        /// The head of the queue wins, then the linked section, then a repeat of the current one; a
        /// link to an unknown name also repeats. The queue is only peeked at here, and its entry is
        /// removed when the switch is scheduled.
        /// </summary>
        public void UpdateNextSection()
        {
            var next = currentSection;
            if (next != null && next.linkedSection != "")
            {
                var linked = FindSection(next.linkedSection);
                if (linked != null) next = linked;
            }
            if (queuedSections is { Count: > 0 }) next = queuedSections[0];
            nextSection = next;
        }

        /// <summary>
        /// Schedules at most one switch per call and does nothing until the switch is near, so it
        /// can be called every update.
        /// </summary>
        public void HandleSectionSwitching()
        {
            var next = nextSection;
            var current = currentSection;
            if (next == null || next.name == "" || current == null || _stopScheduled) return;
            var transition = nextTransition;
            bool hasTransition = transition != null && transition.name != "";
            double lead = next.introDuration;
            if (hasTransition && transition!.introDuration > lead) lead = transition.introDuration;

            double now = Now;
            double switchTime = scheduledSectionSwitchTime;
            // With a switch at 10 s and a lead of 0.5 s, nothing happens up to 8.5 s. Calls after
            // that and up to 9.5 s schedule the switch; later ones fall into the late case below.
            if (now <= switchTime - (lead + SCHEDULE_AHEAD)) return;

            if (switchTime - now < lead)
            {
                // Too late for the requested lead-in: the current section plays once more.
                next = current;
                // The requested section stays in the queue and the transition stays set, so both
                // get another chance at the following switch.
                nextSection = current;
            }
            else if (hasTransition && sources[TRANSITION_SOURCE] != null)
            {
                var t = sources[TRANSITION_SOURCE]!;
                Schedule(t, transition!.intro, switchTime - transition.introDuration);
                t.SetScheduledEndTime(switchTime + transition.outroDuration);
                nextTransition = null;
            }

            if (queuedSections is { Count: > 0 } && queuedSections[0] == next) queuedSections.RemoveAt(0);

            // Swaps 0 and 1: incoming is the source whose turn it is, outgoing the one still
            // playing the current section.
            nextSourceToPlayIndex = 1 - nextSourceToPlayIndex;
            var incoming = sources[nextSourceToPlayIndex];
            var outgoing = sources[1 - nextSourceToPlayIndex];
            // After the stop section no source is started, so the track falls silent once the
            // outgoing tail ends.
            if (current != queuedStopSection)
            {
                if (incoming != null)
                {
                    Schedule(incoming, next.intro, switchTime - next.introDuration);
                    // UpdateState sets no fade for such tracks, so the new state is applied here
                    // to the incoming source alone, and the outgoing tail keeps its level.
                    if (!fadeOnStateSwitch) incoming.Volume = shouldPlayInCurrentState ? 1f : 0f;
                }
            }
            else _stopScheduled = true;
            outgoing?.SetScheduledEndTime(switchTime + current.outroDuration);

            currentSection = next;
            // Counted from the previous switch time rather than from now, so late frames never add
            // up to drift.
            scheduledSectionSwitchTime = switchTime + next.mainDuration;
            UpdateNextSection();
        }

        // ---- queue ------------------------------------------------------------------------------

        public void QueueSection(string sectionName, bool queueStop = false)
        {
            var section = FindSection(sectionName);
            if (section != null) Append(section);
            if (queueStop) QueueStop();
        }

        public void QueueSectionNext(bool queueStop = false) => QueueNeighbour(+1, queueStop);

        public void QueueSectionPrevious(bool queueStop = false) => QueueNeighbour(-1, queueStop);

        public void QueueSectionFirst()
        {
            if (sections.Count > 0) Append(sections[0]);
        }

        public void ClearSectionQueue()
        {
            queuedSections?.Clear();
            UpdateNextSection();
        }

        /// <summary>
        /// Either fades the whole track out wherever it is, or lets it play through the last queued
        /// section, or the current one if the queue is empty, and end with that tail.
        /// </summary>
        public void QueueStop()
        {
            if (fadeOnStop)
            {
                currentFadeTarget = 0f;
                currentFadeDuration = stopFadeDuration;
                isFadingOut = true;
                return;
            }
            queuedStopSection = queuedSections is { Count: > 0 } ? queuedSections[^1] : currentSection;
        }

        /// <summary>The transition to play at the next switch, by name; none when no transition has it.</summary>
        public void SetNextTransition(string transitionName) => nextTransition = FindTransition(transitionName);

        /// <summary>
        /// Steps from the current section, not from the end of the queue, so two calls in a row
        /// queue the same neighbour twice.
        /// </summary>
        private void QueueNeighbour(int step, bool queueStop)
        {
            int count = sections.Count;
            if (count == 0 || currentSection == null) return;
            int at = -1;
            for (int i = 0; i < count; i++) if (sections[i].name == currentSection.name) { at = i; break; }
            if (at < 0) return;
            // Adding count keeps the index from going negative: with 4 sections, stepping back
            // from 0 gives (0 - 1 + 4) % 4 = 3, and forward from 3 gives 0.
            Append(sections[(at + step + count) % count]);
            if (queueStop) QueueStop();
        }

        private void Append(Section section)
        {
            (queuedSections ??= new List<Section>(4)).Add(section);
            UpdateNextSection();
        }

        // ---- states and volume ------------------------------------------------------------------

        public void UpdateState(State? state)
        {
            bool was = shouldPlayInCurrentState;
            // A track that lists no states is heard in all of them, and a null state lets every
            // track be heard.
            shouldPlayInCurrentState = stateIDs.Count == 0 || state == null || stateIDs.Contains(state.id);
            if (!fadeOnStateSwitch || isFadingOut || was == shouldPlayInCurrentState) return;
            currentFadeTarget = shouldPlayInCurrentState ? 1f : 0f;
            currentFadeDuration = shouldPlayInCurrentState ? stateFadeInDuration : stateFadeOutDuration;
        }

        public void HandleVolumeFading(float deltaTime)
        {
            float target = currentFadeTarget;
            if (target == volume) return;
            // The duration is for a full run from 0 to 1, so a fade from 0.5 takes half of it. At
            // 5 s, a 0.02 s frame moves 0.004; a duration of zero jumps straight to the target.
            float step = currentFadeDuration > 0f ? deltaTime / currentFadeDuration : float.PositiveInfinity;
            // Clamping lands exactly on the target, which the equality test above relies on to end
            // the fade.
            volume = target > volume ? MathF.Min(target, volume + step) : MathF.Max(target, volume - step);
            UpdateSourceVolumes();
        }

        public void UpdateSourceVolumes()
        {
            // Squaring bends the straight fade into a curve: halfway, at 0.5, the sources play at
            // 0.25.
            float v = volume * volume;
            for (int i = 0; i < sources.Length; i++) if (sources[i] != null) sources[i]!.Volume = v;
        }

        /// <summary>Stops at once: sources, fade and queue.</summary>
        internal void StopImmediate()
        {
            for (int i = 0; i < sources.Length; i++) sources[i]?.Stop();
            volume = 0f;
            currentFadeTarget = 0f;
            isFadingOut = false;
            UpdateSourceVolumes();
            ClearSectionQueue();
        }

        public Section? FindSection(string sectionName)
        {
            for (int i = 0; i < sections.Count; i++) if (sections[i].name == sectionName) return sections[i];
            return null;
        }

        public Transition? FindTransition(string transitionName)
        {
            for (int i = 0; i < transitions.Count; i++) if (transitions[i].name == transitionName) return transitions[i];
            return null;
        }

        public override string ToString() => name;
    }
}
