using Trazo.Platform;

namespace Trazo.Tests.Identity;

/// <summary>
/// A bridge to a made-up phone: its device id and locale are the test's, each read is counted,
/// any step can be made to fail, and every locale handed out must be released.
/// </summary>
public sealed class FakeAndroidBridge : IAndroidBridge
{
    public string? DeviceId { get; set; } = "9774d56d682e549c";

    public string Country { get; set; } = "ES";

    public string Language { get; set; } = "es";

    /// <summary>The step that throws, or null: "android_id", "locale", "country" or "language".</summary>
    public string? FailAt { get; set; }

    public int DeviceIdReads { get; private set; }

    public int LocalesHandedOut { get; private set; }

    public int LocalesReleased { get; private set; }

    public string? GetSecureString(string name)
    {
        if (name != IAndroidBridge.AndroidId) return null;
        Fail("android_id");
        DeviceIdReads++;
        return DeviceId;
    }

    public IAndroidLocale GetDefaultLocale()
    {
        Fail("locale");
        LocalesHandedOut++;
        return new Locale(this);
    }

    private void Fail(string step)
    {
        if (FailAt == step) throw new InvalidOperationException($"bridge call failed at {step}");
    }

    private sealed class Locale(FakeAndroidBridge bridge) : IAndroidLocale
    {
        public string GetCountry()
        {
            bridge.Fail("country");
            return bridge.Country;
        }

        public string GetLanguage()
        {
            bridge.Fail("language");
            return bridge.Language;
        }

        public void Dispose() => bridge.LocalesReleased++;
    }
}
