namespace Trazo.Engine.Http;

/// <summary>Posts from a background service; the answer is bounded like a GET's.</summary>
public interface IHttpPost
{
    Task<HttpAnswer> PostAsync(string url, ReadOnlyMemory<byte> body, string contentType, CancellationToken cancel = default);
}
