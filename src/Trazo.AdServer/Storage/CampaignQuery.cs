namespace Trazo.AdServer.Storage;

/// <summary>What a campaign request asks for. Empty country or language matches only untargeted campaigns.</summary>
/// <remarks>Equal when every value is: the categories compare as lists, so <see cref="Normalized"/> forms can be keys.</remarks>
internal sealed record CampaignQuery(
    int AppId,
    string Pais,
    string Idioma,
    IReadOnlyList<string> Categorias,
    string? Plataforma)
{
    /// <summary>
    /// The query as the answer reads it: country, language and categories in the case they are stored in,
    /// each category once and in one order (only whether a campaign's categories meet them counts). Queries
    /// of one form get one answer.
    /// </summary>
    public CampaignQuery Normalized() => new(
        AppId,
        Targeting.Country(Pais),
        Targeting.Language(Idioma),
        Categorias.Count == 0 ? [] : Categorias.Select(Targeting.Category).Distinct().Order(StringComparer.Ordinal).ToArray(),
        Plataforma);

    public bool Equals(CampaignQuery? other) =>
        other is not null
        && AppId == other.AppId
        && Pais == other.Pais
        && Idioma == other.Idioma
        && Plataforma == other.Plataforma
        && Categorias.SequenceEqual(other.Categorias);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        hash.Add(AppId);
        hash.Add(Pais);
        hash.Add(Idioma);
        hash.Add(Plataforma);
        foreach (var category in Categorias)
        {
            hash.Add(category);
        }

        return hash.ToHashCode();
    }
}
