namespace Troopway.Platform.Services.Analytics;

/// <summary>
/// How a fetch ended: succeeded (the file was read, or there was none), or failed with <see cref="Error"/> and every
/// key at its default. <see cref="FailedKeys"/> are keys of a successful fetch whose value was refused.
/// </summary>
public sealed record RemoteFetchResult(bool Succeeded, string? Error, IReadOnlyList<string> FailedKeys, DateTime FetchTime);
