namespace Platform.Services;

/// <summary>One load asked of the local advert network: the advert unit and the request's extras ("npa").</summary>
public sealed record AdvertRequest(string unitId, IReadOnlyDictionary<string, string> extras);
