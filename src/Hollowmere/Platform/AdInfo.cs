namespace Hollowmere.Platform;

public enum AdLoadState { AD_LOAD_NOT_ATTEMPTED, AD_LOADED, FAILED_TO_LOAD }

public enum AdErrorCode { Unspecified, NoFill, AdLoadFailed, AdDisplayFailed, NetworkError, NetworkTimeout, NoNetwork, DontKeepActivitiesEnabled }

public enum ConsentDialogState { Unknown, Applies, DoesNotApply }

/// <summary>What one network in the waterfall answered.</summary>
public sealed record AdNetworkResponse(string NetworkName, AdLoadState LoadState, long LatencyMillis, AdError? Error);

/// <summary>An ad request's failure, with the waterfall that was tried.</summary>
public sealed class AdError
{
    public AdErrorCode Code { get; init; }
    public string Message { get; init; } = "";
    public string WaterfallName { get; init; } = "";
    public long LatencyMillis { get; init; }
    public IReadOnlyList<AdNetworkResponse> NetworkResponses { get; init; } = [];

    public override string ToString() => $"(code: {Code}, message: {Message})";
}

/// <summary>The facts about a loaded or shown ad.</summary>
public sealed class AdInfo
{
    public string AdUnitIdentifier { get; init; } = "";
    public string NetworkName { get; init; } = "";
    public string NetworkPlacement { get; init; } = "";
    public string CreativeIdentifier { get; init; } = "";
    public string Placement { get; init; } = "";
    /// <summary>US dollars earned by this impression.</summary>
    public double Revenue { get; init; }
    public string WaterfallName { get; init; } = "";
    public long LatencyMillis { get; init; }
    public IReadOnlyList<AdNetworkResponse> NetworkResponses { get; init; } = [];
}

/// <summary>A network the mediation SDK can serve from.</summary>
public sealed record MediatedNetwork(string Name, string AdapterVersion, string SdkVersion);
