namespace Hollowmere.Publisher;

/// <summary>The kinds of log entry the exception reporter hears; only exceptions are reported.</summary>
public enum TarnwickLogType { Log, Warning, Error, Exception }
