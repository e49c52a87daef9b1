using Trazo.Engine.Logging;
using Trazo.Platform;

namespace Trazo.Ads.Core;

/// <summary>
/// The country and language codes the ad server is sent: the first two characters of what the
/// device says (the language as it names itself), "00" when that is shorter or cannot be read.
/// </summary>
internal static class LocaleCodes
{
    public static string Country(IDeviceLocale locale, ILog log) => TwoLetters(() => locale.Country, "aaa: 1654781 ", log).ToUpperInvariant();

    public static string Language(IDeviceLocale locale, ILog log) => TwoLetters(() => locale.DisplayLanguage, "aaa: 1654782 ", log).ToLowerInvariant();

    private static string TwoLetters(Func<string?> read, string failureTrace, ILog log)
    {
        string text;
        try
        {
            text = read() ?? "";
        }
        catch (Exception e)
        {
            log.Debug(failureTrace + e.Message);
            text = "00";
        }
        return text.Length > 2 ? text[..2] : text.Length < 2 ? "00" : text;
    }
}
