namespace Hollowmere.Audio.Design;

/// <summary>The instruments the music is written for.</summary>
public enum Voice { Pad, Pluck, Bass, Bell, Drone, Drum, Chant }
