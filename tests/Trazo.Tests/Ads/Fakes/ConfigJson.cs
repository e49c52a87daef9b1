using System.Text.Json;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>Builds the ad server's configuration answers: the object wrapped in a JSON array.</summary>
public static class ConfigJson
{
    public static string Envolver(string objeto) => "[" + objeto + "]";

    /// <summary>A configuration answer with these placements and optional extra members (raw JSON values).</summary>
    public static string Respuesta(IEnumerable<string> ubicaciones, params (string Miembro, string Valor)[] extra)
    {
        var miembros = extra.Select(e => JsonSerializer.Serialize(e.Miembro) + ":" + e.Valor)
            .Append("\"ubicaciones\":[" + string.Join(",", ubicaciones) + "]");
        return Envolver("{" + string.Join(",", miembros) + "}");
    }

    /// <summary>One placement object; <paramref name="numero"/> is 1-based within its kind.</summary>
    public static string Ubicacion(string tipo, int numero, params string[] orden) =>
        Ubicacion(tipo, numero, false, orden);

    public static string Ubicacion(string tipo, int numero, bool ignorarTiempos, params string[] orden) =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["id_ubicacion"] = $"SRV-{tipo}-{numero}",
            ["nombre_ubicacion"] = tipo,
            ["resolucion_ubicacion"] = "720x1080px",
            ["orden_redes"] = orden,
            ["descripcion"] = "prueba",
            ["ignorarTiempos"] = ignorarTiempos,
        });
}
