using System.Security.Cryptography;
using System.Text;

namespace Trazo.AdServer.Admin;

/// <summary>
/// The server's CSRF token: random, made at start, held in memory only. The studio's own pages carry it
/// in their forms; every admin write must send it back. Never logged or stored.
/// </summary>
internal sealed class AdminToken
{
    /// <summary>The form field the admin pages' forms carry it in.</summary>
    public const string FormField = "admin_token";

    /// <summary>The header a tool that is not a browser sends it in.</summary>
    public const string Header = "X-Admin-Token";

    private readonly byte[] bytes;

    public AdminToken()
    {
        Value = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        bytes = Encoding.ASCII.GetBytes(Value);
    }

    public string Value { get; }

    public bool Matches(string? candidate) =>
        candidate is not null && CryptographicOperations.FixedTimeEquals(bytes, Encoding.UTF8.GetBytes(candidate));
}
