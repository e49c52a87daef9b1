namespace Trazo.Sdks.AdNetwork;

public enum AdAnswerKind
{
    Fill,
    NoFill,
    Error,
}

/// <summary>The creative of a filled request, as the network describes it.</summary>
public sealed record AdCreative(string Id, string Advertiser, string Title, string PicturePath, string Cta, string ClickUrl);

/// <summary>
/// The network's answer to one ad request, or the client's own failure told the same way (a time
/// limit, a dead server, a garbled answer).
/// </summary>
public sealed record AdAnswer(AdAnswerKind Kind)
{
    /// <summary>Error codes the client reports for failures of its own.</summary>
    public const string Timeout = "timeout";
    public const string NetworkError = "network_error";
    public const string InvalidResponse = "invalid_response";
    public const string InvalidRequest = "invalid_request";
    public const string InternalError = "internal_error";

    public long RequestId { get; init; }

    public AdCreative? Creative { get; init; }

    public double CloseDelaySeconds { get; init; } = 3;

    public double CountdownSeconds { get; init; } = 5;

    public bool ShowFails { get; init; }

    public string ErrorCode { get; init; } = "";

    public string ErrorMessage { get; init; } = "";

    public static AdAnswer Failure(string code, string message, long requestId = 0) =>
        new(AdAnswerKind.Error) { ErrorCode = code, ErrorMessage = message, RequestId = requestId };
}
