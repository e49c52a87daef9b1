namespace Trazo.AdServer.Storage;

/// <summary>One ad request to the local ad network as recorded; query values absent from the request are null.</summary>
/// <param name="Id">Also the request id the answer carried.</param>
/// <param name="Creative">The id of the creative a fill sent, else null.</param>
internal sealed record AdRequestRecord(
    long Id,
    DateTimeOffset ReceivedAt,
    string Network,
    string Format,
    string Unit,
    string? Npa,
    string? TestDevice,
    string? Country,
    string? Lang,
    string? App,
    string Outcome,
    string? Creative);
