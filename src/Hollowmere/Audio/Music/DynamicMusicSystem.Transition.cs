namespace Hollowmere.Audio;

public sealed partial class DynamicMusicSystem
{
    public sealed partial class Track
    {
        /// <summary>
        /// A short snippet played over a section switch: it leads in from <see cref="intro"/> to
        /// <see cref="end"/>, which lands on the switch, and rings on to <see cref="stop"/>.
        /// </summary>
        public sealed class Transition
        {
            public string name = "";
            public int intro = -1;
            public int end = -1;
            public int stop = -1;
            public double introDuration;
            public double outroDuration;

            public Transition() { }

            public Transition(string name, int intro, int end, int stop, int sampleRate)
            {
                this.name = name;
                this.intro = intro;
                this.end = end;
                this.stop = stop;
                CalculateDurations(sampleRate);
            }

            public bool IsValid => intro >= 0 && end >= 0 && stop >= 0 && !string.IsNullOrEmpty(name);

            public void CalculateDurations(int sampleRate)
            {
                introDuration = (double)(end - intro) / sampleRate;
                outroDuration = (double)(stop - end) / sampleRate;
            }

            public override string ToString() => name;
        }
    }
}
