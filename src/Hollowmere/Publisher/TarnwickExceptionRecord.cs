namespace Hollowmere.Publisher;

/// <summary>The context of an uncaught-exception report.</summary>
public sealed class TarnwickExceptionRecord
{
    public string scene = "";
    public string exception = "";
    public string stackTrace = "";
}
