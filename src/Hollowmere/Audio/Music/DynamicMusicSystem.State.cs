namespace Hollowmere.Audio;

public sealed partial class DynamicMusicSystem
{
    /// <summary>A mood of the music; tracks list the ids of the states they are heard in.</summary>
    public sealed class State
    {
        public string name = "";
        public string id = "";

        public State() { }

        public State(string name, string id)
        {
            this.name = name;
            this.id = id;
        }

        public override string ToString() => name;
    }
}
