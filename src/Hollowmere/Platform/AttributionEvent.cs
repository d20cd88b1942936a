namespace Hollowmere.Platform;

/// <summary>An event tracked through the attribution SDK, with its partner parameters.</summary>
public sealed record AttributionEvent(string Token, IReadOnlyDictionary<string, string> PartnerParameters);
