using Trazo.Sdks.AdNetwork;

namespace Trazo.Sdks.Admob;

/// <summary>A load or show failure of the stand-in, with a code in the network's numbering.</summary>
public sealed record AdmobSdkError(int Code, string Message)
{
    public const int InternalError = 0;
    public const int InvalidRequest = 1;
    public const int NetworkError = 2;
    public const int NoFill = 3;
    public const int Timeout = 4;
    public const int InvalidResponse = 5;
    public const int ShowFailed = 6;
    public const int AdReused = 7;
    public const int AlreadyShowing = 8;

    public override string ToString() => $"Code: {Code}, Message: {Message}";

    /// <summary>The error a failed network answer means to the SDK.</summary>
    public static AdmobSdkError From(AdAnswer answer) => answer.Kind == AdAnswerKind.NoFill
        ? new(NoFill, "No fill.")
        : new(answer.ErrorCode switch
        {
            AdAnswer.InvalidRequest => InvalidRequest,
            AdAnswer.NetworkError => NetworkError,
            AdAnswer.Timeout => Timeout,
            AdAnswer.InvalidResponse => InvalidResponse,
            _ => InternalError,
        }, $"{answer.ErrorCode}: {answer.ErrorMessage}".TrimEnd(' ', ':'));
}

/// <summary>A request as the stand-in reads it: keywords and extras.</summary>
public sealed record AdmobSdkRequest(IReadOnlyList<string> Keywords, IReadOnlyDictionary<string, string> Extras)
{
    public static readonly AdmobSdkRequest Empty = new([], new Dictionary<string, string>());

    public bool NonPersonalised => Extras.TryGetValue("npa", out var v) && v == "1";
}

public enum AdmobSdkChildDirected
{
    Unspecified,
    Yes,
    No,
}

public enum AdmobSdkBannerPosition
{
    Bottom,
    Top,
}
