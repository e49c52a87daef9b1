namespace Trazo.AdServer.Storage;

/// <summary>What a campaign request asks for. Empty country or language matches only untargeted campaigns.</summary>
internal sealed record CampaignQuery(
    int AppId,
    string Pais,
    string Idioma,
    IReadOnlyList<string> Categorias,
    string? Plataforma);
