namespace Trazo.Sdks.AdNetwork;

/// <summary>What one ad request tells the network besides its format.</summary>
public sealed record AdQuery(string Unit)
{
    /// <summary>The request asks for non-personalised ads ("npa" = "1").</summary>
    public bool Npa { get; init; }

    public string TestDevice { get; init; } = "";

    public string Country { get; init; } = "";

    public string Language { get; init; } = "";

    public string App { get; init; } = "";
}
