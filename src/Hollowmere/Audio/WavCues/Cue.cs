namespace Hollowmere.Audio.WavCues;

/// <summary>A cue point of a wave file: an id, its label and its sample position.</summary>
public sealed class Cue
{
    public uint ID;
    public string name = "";
    public uint position;
    public uint dataChunkID;
}
