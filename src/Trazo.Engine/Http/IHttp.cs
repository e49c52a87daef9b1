namespace Trazo.Engine.Http;

public interface IHttp
{
    /// <summary>Starts a GET; the request completes on a later frame.</summary>
    HttpRequest Get(string url);
}
