namespace Hollowmere.Platform;

/// <summary>How the game starts the attribution SDK.</summary>
public sealed record AttributionConfig(
    string AppToken,
    bool Production,
    bool VerboseLog,
    bool NeedsCost,
    string ExternalDeviceId,
    bool SendInBackground);
