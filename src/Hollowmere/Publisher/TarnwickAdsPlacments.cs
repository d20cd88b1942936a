namespace Hollowmere.Publisher;

/// <summary>A per-placement switch: only the status "on" lets the placement show.</summary>
public sealed class TarnwickAdsPlacments
{
    public string placement = "";
    public string status = "";
    public string type = "";
}
