using System.Numerics;
using System.Text.Json;
using Trazo.Engine.Platform;

namespace Trazo.Gameplay;

/// <summary>
/// Reads the level content: <c>levels.json</c> in a folder of the packaged assets, one entry per
/// level in index order. Picture paths in the file are relative to that folder.
/// </summary>
public static class CatalogoNiveles
{
    public const string Carpeta = "levels";
    public const string Archivo = "levels.json";

    public static IReadOnlyList<DatosNivel> Cargar(GameFiles files, string carpeta = Carpeta) =>
        Leer(files.ReadAssetText(carpeta + "/" + Archivo), carpeta);

    /// <summary>Parses the content; throws <see cref="FormatException"/> naming the first level that is not sound.</summary>
    public static IReadOnlyList<DatosNivel> Leer(string json, string carpeta)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{Archivo} is not JSON: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException($"{Archivo} must hold an array of levels");
            var niveles = new List<DatosNivel>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var i = niveles.Count;
                try
                {
                    niveles.Add(Nivel(e, i, carpeta));
                }
                catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException)
                {
                    throw new FormatException($"{Archivo}: level {i}: {ex.Message}", ex);
                }
            }
            return niveles;
        }
    }

    private static DatosNivel Nivel(JsonElement e, int posicion, string carpeta)
    {
        var indice = e.GetProperty("index").GetInt32();
        if (indice != posicion) throw new FormatException($"index {indice} where {posicion} was expected");
        var marcadores = new List<Marcador>();
        foreach (var p in e.GetProperty("points").EnumerateArray())
            marcadores.Add(new Marcador(p.GetProperty("tag").GetString() ?? "", Punto(p)));
        var requeridos = e.GetProperty("required").GetInt32();
        var reales = marcadores.Count(m => m.Tag == linedraw.TagReal);
        if (requeridos < 1 || requeridos > reales) throw new FormatException($"required {requeridos} with {reales} targets");
        var trazo = new List<Vector2>();
        if (e.TryGetProperty("stroke", out var s))
            foreach (var p in s.EnumerateArray())
                trazo.Add(new Vector2(p[0].GetSingle(), p[1].GetSingle()));
        var logo = e.GetProperty("logo");
        return new DatosNivel(
            indice,
            e.GetProperty("brand").GetString() ?? "",
            requeridos,
            carpeta + "/" + Ruta(e, "incomplete"),
            carpeta + "/" + Ruta(e, "complete"),
            Punto(logo),
            new Vector2(logo.GetProperty("width").GetSingle(), logo.GetProperty("height").GetSingle()),
            marcadores,
            trazo);
    }

    private static Vector2 Punto(JsonElement e) => new(e.GetProperty("x").GetSingle(), e.GetProperty("y").GetSingle());

    private static string Ruta(JsonElement e, string nombre)
    {
        var ruta = e.GetProperty(nombre).GetString();
        if (string.IsNullOrWhiteSpace(ruta) || Path.IsPathRooted(ruta) || ruta.Split('/', '\\').Contains(".."))
            throw new FormatException($"{nombre} picture path '{ruta}' must stay inside the levels folder");
        return ruta;
    }
}
