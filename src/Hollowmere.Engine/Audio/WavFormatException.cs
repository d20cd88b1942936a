namespace Hollowmere.Engine.Audio;

/// <summary>A WAV file that cannot be read; the message names the file and what is wrong with it.</summary>
public sealed class WavFormatException(string message) : FormatException(message);
