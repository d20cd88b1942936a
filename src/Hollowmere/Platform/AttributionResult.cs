namespace Hollowmere.Platform;

/// <summary>The install attribution as the attribution SDK reports it.</summary>
public sealed class AttributionResult
{
    public string adid = "";
    public string network = "";
    public string adgroup = "";
    public string campaign = "";
    public string creative = "";
    public string clickLabel = "";
    public string trackerName = "";
    public string trackerToken = "";
}
