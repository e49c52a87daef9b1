using Trazo.Engine.Platform;

namespace Trazo.Platform;

/// <summary>
/// The bridge on a desktop: the device id is the install id of the data folder and the locale is
/// the one the mediation controller reads, both from the engine's device facts (the host fills
/// them from the system locale, <c>--country</c>/<c>--lang</c> and <see cref="InstallId"/>).
/// </summary>
public sealed class DeviceBridge : IAndroidBridge
{
    private readonly DeviceInfo _device;

    public DeviceBridge(DeviceInfo device) => _device = device ?? throw new ArgumentNullException(nameof(device));

    public string? GetSecureString(string name) => name == IAndroidBridge.AndroidId ? _device.DeviceId : null;

    public IAndroidLocale GetDefaultLocale() => new Locale(_device.Country ?? "", _device.LanguageCode ?? "");

    private sealed class Locale(string country, string language) : IAndroidLocale
    {
        public string GetCountry() => country;

        public string GetLanguage() => language;

        public void Dispose()
        {
        }
    }
}
