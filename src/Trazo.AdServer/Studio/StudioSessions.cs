using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Studio;

/// <summary>
/// Signed-in sessions. The cookie holds a random token; the server keeps only its hash, with the session's own
/// CSRF token that its forms carry. On a SQLite file they live in memory (a restart signs everyone out); on a
/// database that several servers share, in its <c>studio_sessions</c>, so a session works on every one of them.
/// </summary>
internal sealed class StudioSessions(TimeProvider clock, AdDatabase database)
{
    private readonly bool shared = database.Engine.Shared;

    public const string CookieName = "trazo_studio";
    public static readonly TimeSpan Lifetime = TimeSpan.FromHours(12);

    private readonly ConcurrentDictionary<string, StudioSession> sessions = new(StringComparer.Ordinal);

    /// <summary>Starts a session and sets its cookie on the answer.</summary>
    public StudioSession Start(HttpContext context)
    {
        var token = RandomToken();
        var session = new StudioSession(RandomToken(), clock.GetUtcNow() + Lifetime);
        if (shared)
        {
            using var connection = database.Open();
            connection.Execute("DELETE FROM studio_sessions WHERE expires_ms <= @now", null, ("@now", clock.GetUtcNow().ToUnixTimeMilliseconds()));
            connection.Execute("INSERT INTO studio_sessions (token_hash, csrf, expires_ms) VALUES (@key, @csrf, @expires)", null,
                ("@key", Key(token)), ("@csrf", session.Csrf), ("@expires", session.Expires.ToUnixTimeMilliseconds()));
        }
        else
        {
            foreach (var (key, old) in sessions)
            {
                if (old.Expires <= clock.GetUtcNow())
                {
                    sessions.TryRemove(key, out _);
                }
            }

            sessions[Key(token)] = session;
        }

        context.Response.Cookies.Append(CookieName, token, CookieOptions(context, session.Expires));
        return session;
    }

    /// <summary>The session the request's cookie names, if it is live.</summary>
    public StudioSession? Find(HttpRequest request)
    {
        if (!request.Cookies.TryGetValue(CookieName, out var token) || token.Length == 0
            || (shared ? Read(Key(token)) : sessions.GetValueOrDefault(Key(token))) is not { } session)
        {
            return null;
        }

        return session.Expires > clock.GetUtcNow() ? session : null;
    }

    private StudioSession? Read(string key)
    {
        using var connection = database.Open();
        using var command = connection.Command("SELECT csrf, expires_ms FROM studio_sessions WHERE token_hash = @key");
        command.Add("@key", key);
        using var reader = command.ExecuteReader();
        return reader.Read() ? new StudioSession(reader.GetString(0), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(1))) : null;
    }

    public void End(HttpContext context)
    {
        if (context.Request.Cookies.TryGetValue(CookieName, out var token))
        {
            if (shared)
            {
                using var connection = database.Open();
                connection.Execute("DELETE FROM studio_sessions WHERE token_hash = @key", null, ("@key", Key(token)));
            }
            else
            {
                sessions.TryRemove(Key(token), out _);
            }
        }

        context.Response.Cookies.Delete(CookieName, CookieOptions(context, null));
    }

    public static CookieOptions CookieOptions(HttpContext context, DateTimeOffset? expires) => new()
    {
        HttpOnly = true,
        SameSite = SameSiteMode.Strict,
        Secure = context.Request.IsHttps,
        Path = "/",
        Expires = expires,
        IsEssential = true,
    };

    public static string RandomToken() =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private static string Key(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}

/// <summary>A signed-in session: the CSRF token its forms carry, and when it ends.</summary>
internal sealed record StudioSession(string Csrf, DateTimeOffset Expires)
{
    public bool Matches(string? candidate) =>
        candidate is not null && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(Csrf), Encoding.UTF8.GetBytes(candidate));
}
