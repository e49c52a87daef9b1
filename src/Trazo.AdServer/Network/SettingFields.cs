using System.Globalization;
using System.Text.Json;

namespace Trazo.AdServer.Network;

/// <summary>A value for one setting, as text (override string, form) or as a JSON value.</summary>
internal readonly record struct SettingValue(string? Text, JsonElement Json)
{
    public static SettingValue FromText(string text) => new(text, default);

    public static SettingValue FromJson(JsonElement json) => new(null, json);
}

/// <summary>The settings of a format by their wire names, with their ranges.</summary>
internal static class SettingFields
{
    public const string Fill = "fill";
    public const string LatencyMs = "latency_ms";
    public const string Error = "error";
    public const string ShowFailRate = "show_fail_rate";
    public const string CloseDelayS = "close_delay_s";
    public const string CountdownS = "countdown_s";

    public const int MaxLatencyMs = 60_000;
    public const int MaxCloseDelayS = 60;
    public const int MaxCountdownS = 120;

    /// <summary>The error a request answers with instead of a fill; "timeout" is not an answer but a held request.</summary>
    public const string Timeout = "timeout";

    public static readonly IReadOnlyList<string> Names = [Fill, LatencyMs, Error, ShowFailRate, CloseDelayS, CountdownS];

    public static readonly IReadOnlyList<string> ErrorCodes = ["internal_error", "invalid_request", "network_error", Timeout];

    public static bool IsField(string name) => Names.Contains(name, StringComparer.Ordinal);

    /// <summary>The settings with one field changed.</summary>
    /// <param name="path">The setting's full name, e.g. "Admob.banner.fill", for the message of a refusal.</param>
    /// <exception cref="NetworkSettingsException">Unknown field or a value out of range.</exception>
    public static FormatSettings Set(FormatSettings settings, string field, SettingValue value, string path) => field switch
    {
        Fill => settings with { Fill = Fraction(value, path) },
        LatencyMs => settings with { LatencyMs = Whole(value, path, MaxLatencyMs) },
        Error => settings with { Error = ErrorCode(value, path) },
        ShowFailRate => settings with { ShowFailRate = Fraction(value, path) },
        CloseDelayS => settings with { CloseDelayS = Whole(value, path, MaxCloseDelayS) },
        CountdownS => settings with { CountdownS = Whole(value, path, MaxCountdownS) },
        _ => throw new NetworkSettingsException($"{path}: unknown setting (known: {string.Join(", ", Names)})"),
    };

    private static double Fraction(SettingValue value, string path)
    {
        double number;
        var ok = value.Text is { } text
            ? double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out number)
            : value.Json.TryGetDoubleSafe(out number);
        return ok && number is >= 0 and <= 1
            ? number
            : throw new NetworkSettingsException($"{path} must be between 0 and 1");
    }

    private static int Whole(SettingValue value, string path, int max)
    {
        int number;
        var ok = value.Text is { } text
            ? int.TryParse(text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number)
            : value.Json.TryGetInt32Safe(out number);
        return ok && number >= 0 && number <= max
            ? number
            : throw new NetworkSettingsException($"{path} must be a whole number between 0 and {max}");
    }

    private static string? ErrorCode(SettingValue value, string path)
    {
        string? code;
        if (value.Text is { } text)
        {
            code = text.Trim() is "" or "none" or "null" ? null : text.Trim();
        }
        else
        {
            code = value.Json.ValueKind switch
            {
                JsonValueKind.Null => null,
                JsonValueKind.String => value.Json.GetString(),
                _ => "",
            };
        }

        return code is null || ErrorCodes.Contains(code, StringComparer.Ordinal)
            ? code
            : throw new NetworkSettingsException($"{path} must be null or one of {string.Join(", ", ErrorCodes)}");
    }

    // JsonElement's readers throw on a value of another kind, so the kind is checked first.
    private static bool TryGetDoubleSafe(this JsonElement json, out double number)
    {
        number = 0;
        return json.ValueKind == JsonValueKind.Number && json.TryGetDouble(out number) && double.IsFinite(number);
    }

    private static bool TryGetInt32Safe(this JsonElement json, out int number)
    {
        number = 0;
        return json.ValueKind == JsonValueKind.Number && json.TryGetInt32(out number);
    }
}
