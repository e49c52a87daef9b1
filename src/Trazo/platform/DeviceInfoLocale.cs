using System.Globalization;
using Trazo.Engine.Platform;

namespace Trazo.Platform;

/// <summary>
/// The locale from the engine's device facts (the host fills them from the system locale and the
/// <c>--country</c>/<c>--lang</c> overrides). The language is named in itself, as a phone names it.
/// </summary>
public sealed class DeviceInfoLocale : IDeviceLocale
{
    private readonly DeviceInfo _device;

    public DeviceInfoLocale(DeviceInfo device) => _device = device;

    public string? Country => _device.Country;

    public string? DisplayLanguage
    {
        get
        {
            var code = _device.LanguageCode;
            if (string.IsNullOrWhiteSpace(code)) return code;
            var culture = CultureInfo.GetCultureInfo(code.Trim());
            var neutral = culture.IsNeutralCulture || culture.Parent == CultureInfo.InvariantCulture ? culture : culture.Parent;
            return neutral.NativeName;
        }
    }
}
