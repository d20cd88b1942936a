namespace Hollowmere.Audio;

public sealed partial class DynamicMusicSystem
{
    public sealed partial class Track
    {
        /// <summary>
        /// A named stretch of the track's clip: a lead-in from <see cref="intro"/> to
        /// <see cref="start"/>, the main part up to <see cref="end"/> (where the next section's main
        /// part begins), and a tail up to <see cref="stop"/> that rings over the next section.
        /// </summary>
        public sealed class Section
        {
            public string name = "";
            public int intro = -1;
            public int start = -1;
            public int end = -1;
            public int stop = -1;
            public double introDuration;
            public double mainDuration;
            public double outroDuration;

            /// <summary>The section that follows by default; "" repeats this one.</summary>
            public string linkedSection = "";

            public Section() { }

            public Section(string name, int intro, int start, int end, int stop, int sampleRate, string linkedSection = "")
            {
                this.name = name;
                this.intro = intro;
                this.start = start;
                this.end = end;
                this.stop = stop;
                this.linkedSection = linkedSection;
                CalculateDurations(sampleRate);
            }

            public void CalculateDurations(int sampleRate)
            {
                introDuration = (double)(start - intro) / sampleRate;
                mainDuration = (double)(end - start) / sampleRate;
                outroDuration = (double)(stop - end) / sampleRate;
            }

            public override string ToString() => name;
        }
    }
}
