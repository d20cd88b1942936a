namespace Hollowmere.Platform;

/// <summary>An ad's revenue as reported to the attribution SDK.</summary>
public sealed record AdRevenueReport(string Source, double Revenue, string Currency, string Network, string Placement);
