namespace Hollowmere.Publisher;

/// <summary>The attribution result as sent in the context of "conversion_data".</summary>
public sealed class AttributionRawData
{
    public string adid = "";
    public string network = "";
    public string adgroup = "";
    public string campaign = "";
    public string creative = "";
    public string clickLabel = "";
    public string trackerName = "";
    public string trackerToken = "";
    /// <summary>Polls made before the one that found this result.</summary>
    public int tryCount;
}
