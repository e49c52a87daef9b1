namespace Trazo.Engine.Http;

/// <summary>The outcome of a request made off the main thread; <see cref="Error"/> is null on a 2xx answer read whole.</summary>
public sealed record HttpAnswer(int Status, string Text, string? Error, bool LimitReached = false)
{
    public bool IsSuccess => Error is null;
}
