namespace Trazo.Ads.House;

/// <summary>One creative of a house campaign, as the ad server lists it.</summary>
public sealed class InRecurso
{
    public const string Banner = "Banner";
    public const string Interstitial = "Interstitial";
    public const string Nativo = "Nativo";
    public const string Incentivado = "Incentivado";

    /// <summary>Sent back to the server in the tracking query.</summary>
    public string id;

    /// <summary>An absolute "http…" address, or the relative path of a page packaged with the game.</summary>
    public string url;

    /// <summary>"Banner", "Interstitial", "Nativo" or "Incentivado", compared exactly.</summary>
    public string tipo;

    /// <summary>Kept as the server sent it; never examined.</summary>
    public string plataforma;

    public InRecurso(string id, string url, string tipo, string plataforma)
    {
        this.id = id;
        this.url = url;
        this.tipo = tipo;
        this.plataforma = plataforma;
    }

    public override string ToString() => $"{tipo} {id} {url}";
}
