namespace Hollowmere.Platform;

/// <summary>One call the game made into a native class (kept by the desktop stand-in).</summary>
public sealed record NativeCall(string ClassName, string Method, object[] Args);
