using System.Text.Json.Serialization;

namespace Trazo.AdServer.Storage;

/// <summary>The seed file: the apps and campaigns a new database starts with.</summary>
internal sealed record SeedData(
    [property: JsonPropertyName("apps")] IReadOnlyList<SeedApp> Apps,
    [property: JsonPropertyName("campaigns")] IReadOnlyList<SeedCampaign> Campaigns);

/// <summary>An app with the members of its configuration answer.</summary>
internal sealed record SeedApp(
    [property: JsonPropertyName("id")] int Id,
    [property: JsonPropertyName("nombre")] string Nombre,
    [property: JsonPropertyName("tiempo_entre_inter")] int TiempoEntreInter,
    [property: JsonPropertyName("variables_especiales")] string? VariablesEspeciales,
    [property: JsonPropertyName("tiempo_entre_inters")] IReadOnlyList<int>? TiemposEntreInters,
    [property: JsonPropertyName("categories")] IReadOnlyList<string>? Categories,
    [property: JsonPropertyName("ubicaciones")] IReadOnlyList<SeedPlacement>? Ubicaciones);

internal sealed record SeedPlacement(
    [property: JsonPropertyName("id_ubicacion")] string IdUbicacion,
    [property: JsonPropertyName("nombre_ubicacion")] string NombreUbicacion,
    [property: JsonPropertyName("resolucion_ubicacion")] string ResolucionUbicacion,
    [property: JsonPropertyName("orden_redes")] IReadOnlyList<string> OrdenRedes,
    [property: JsonPropertyName("descripcion")] string? Descripcion,
    [property: JsonPropertyName("ignorarTiempos")] bool IgnorarTiempos);

/// <summary>A campaign; empty target lists mean "every country / language / category".</summary>
internal sealed record SeedCampaign(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("id_app")] int IdApp,
    [property: JsonPropertyName("nombre")] string Nombre,
    [property: JsonPropertyName("prioridad")] int Prioridad,
    [property: JsonPropertyName("activa")] bool Activa,
    [property: JsonPropertyName("paises")] IReadOnlyList<string>? Paises,
    [property: JsonPropertyName("idiomas")] IReadOnlyList<string>? Idiomas,
    [property: JsonPropertyName("categorias")] IReadOnlyList<string>? Categorias,
    [property: JsonPropertyName("recursos")] IReadOnlyList<SeedResource> Recursos);

/// <summary>A creative: a relative url is a page of this site, an "http" one is used as it stands.</summary>
internal sealed record SeedResource(
    [property: JsonPropertyName("id")] string Id,
    [property: JsonPropertyName("tipo")] string Tipo,
    [property: JsonPropertyName("url")] string Url,
    [property: JsonPropertyName("plataforma")] string? Plataforma);
