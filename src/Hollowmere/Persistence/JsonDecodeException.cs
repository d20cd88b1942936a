namespace Hollowmere.Persistence;

/// <summary>A stored document could not be decoded into its record.</summary>
public sealed class JsonDecodeException(string message, Exception? inner = null) : Exception(message, inner)
{
}
