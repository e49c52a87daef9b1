namespace Trazo.Platform;

/// <summary>What the host was asked for at launch (test and demo switches, server addresses).</summary>
public sealed record LaunchOptions
{
    /// <summary>Open this level in the level scene instead of the usual start.</summary>
    public int? OpenLevel { get; init; }

    /// <summary>Start in the ad test scenes.</summary>
    public bool AdTest { get; init; }

    public string? AdServerUrl { get; init; }

    public string? SiteUrl { get; init; }
}
