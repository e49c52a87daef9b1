namespace Trazo.AdServer.Storage;

/// <summary>How country, language and category values are compared: stored and asked in one case.</summary>
internal static class Targeting
{
    public static string Country(string value) => value.Trim().ToUpperInvariant();

    public static string Language(string value) => value.Trim().ToLowerInvariant();

    public static string Category(string value) => value.Trim().ToLowerInvariant();
}
