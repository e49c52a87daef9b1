using System.Text.Json;

namespace Trazo.Tests.Ads.Fakes;

/// <summary>Builds the ad server's configuration answers: the object wrapped in a JSON array.</summary>
public static class ConfigJson
{
    public static string Wrap(string json) => "[" + json + "]";

    /// <summary>A configuration answer with these placements and optional extra members (raw JSON values).</summary>
    public static string Answer(IEnumerable<string> placements, params (string Member, string Value)[] extra)
    {
        var members = extra.Select(e => JsonSerializer.Serialize(e.Member) + ":" + e.Value)
            .Append("\"ubicaciones\":[" + string.Join(",", placements) + "]");
        return Wrap("{" + string.Join(",", members) + "}");
    }

    /// <summary>One placement object; <paramref name="number"/> is 1-based within its kind.</summary>
    public static string Placement(string kind, int number, params string[] order) =>
        Placement(kind, number, false, order);

    public static string Placement(string kind, int number, bool ignoreTimes, params string[] order) =>
        JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["id_ubicacion"] = $"SRV-{kind}-{number}",
            ["nombre_ubicacion"] = kind,
            ["resolucion_ubicacion"] = "720x1080px",
            ["orden_redes"] = order,
            ["descripcion"] = "prueba",
            ["ignorarTiempos"] = ignoreTimes,
        });
}
