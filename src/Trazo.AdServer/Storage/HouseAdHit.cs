namespace Trazo.AdServer.Storage;

/// <summary>One request of a house-ad page, with the tracking values it carried (null when absent).</summary>
internal sealed record HouseAdHit(long Id, DateTimeOffset ReceivedAt, string Page, IReadOnlyList<string?> Values)
{
    /// <summary>The tracking query the game appends to house-ad pages, in its order; also the column names.</summary>
    public static IReadOnlyList<string> TrackingKeys => Keys;

    private static readonly string[] Keys =
    [
        "enviar_eventos",
        "app_origen",
        "version_app",
        "app_destino",
        "id_ubicacion",
        "id_recurso",
        "id_campanya",
        "idioma",
        "pais",
        "plataforma",
        "id_dispositivo",
    ];

    public string? Value(string key)
    {
        var index = Array.IndexOf(Keys, key);
        return index < 0 ? null : Values[index];
    }
}
