namespace Trazo.Platform.Admob;

/// <summary>The SDK-wide settings of every request.</summary>
public sealed record AdmobRequestConfiguration
{
    public IReadOnlyList<string> TestDeviceIds { get; init; } = [];

    public AdmobChildDirectedTag TagForChildDirectedTreatment { get; init; } = AdmobChildDirectedTag.Unspecified;

    /// <summary>Builds a configuration step by step.</summary>
    public sealed class Builder
    {
        private AdmobRequestConfiguration _value = new();

        public Builder SetTestDeviceIds(IEnumerable<string> ids)
        {
            _value = _value with { TestDeviceIds = [.. ids] };
            return this;
        }

        public Builder SetTagForChildDirectedTreatment(AdmobChildDirectedTag tag)
        {
            _value = _value with { TagForChildDirectedTreatment = tag };
            return this;
        }

        public AdmobRequestConfiguration Build() => _value;
    }
}

public enum AdmobChildDirectedTag
{
    Unspecified,
    True,
    False,
}

/// <summary>One ad request: keywords and extra key/values (such as "npa" = "1").</summary>
public sealed record AdmobAdRequest
{
    public IReadOnlyList<string> Keywords { get; init; } = [];

    public IReadOnlyDictionary<string, string> Extras { get; init; } = new Dictionary<string, string>();

    public sealed class Builder
    {
        private readonly List<string> _keywords = [];
        private readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

        public Builder AddKeyword(string keyword)
        {
            _keywords.Add(keyword);
            return this;
        }

        public Builder AddExtra(string key, string value)
        {
            _extras[key] = value;
            return this;
        }

        public AdmobAdRequest Build() => new() { Keywords = [.. _keywords], Extras = new Dictionary<string, string>(_extras) };
    }
}

/// <summary>The SDK's initialisation status; the stand-in reports every adapter ready.</summary>
public sealed record AdmobInitStatus(bool Ready);

/// <summary>A load or show error; its text form is for logs only.</summary>
public sealed record AdmobError(int Code, string Message)
{
    public override string ToString() => $"Code: {Code}, Message: {Message}";
}

/// <summary>What the network says about the ad it served; for traces.</summary>
public sealed record AdmobResponseInfo(string Text)
{
    public override string ToString() => Text;
}

/// <summary>What an ad earned: a value in micro-units of a currency.</summary>
public sealed record AdmobAdValue(long ValueMicros, string CurrencyCode);

/// <summary>A rewarded ad's reward.</summary>
public sealed record AdmobReward(string Type, double Amount);

/// <summary>A banner size in density-independent pixels.</summary>
public sealed record AdmobAdSize(int Width, int Height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdmobAdSize Banner = new(320, 50);
}

public enum AdmobAdPosition
{
    Bottom,
    Top,
}

public enum AdmobOrientation
{
    Portrait,
    Landscape,
}
