/*
 * Turns the packaged level JSON into an ordered list of level records. Cargar fetches the text and
 * hands it to Leer, which walks the root array and has Nivel build one record per entry. Nivel
 * draws on Campo, Punto and Ruta, which read single fields and throw when one is missing or
 * unacceptable. One bad level fails the whole load, so no partial list is ever returned.
 */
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

    public static IReadOnlyList<LevelData> Cargar(GameFiles files, string carpeta = Carpeta) =>
        Leer(files.ReadAssetText(carpeta + "/" + Archivo), carpeta);

    /// <summary>Parses the content; throws <see cref="FormatException"/> naming the first level that is not sound.</summary>
    public static IReadOnlyList<LevelData> Leer(string json, string carpeta)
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
        // Elements read from the document are valid only until it is disposed, so each level is
        // built in full, as strings, numbers and vectors, inside this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new FormatException($"{Archivo} must hold an array of levels");
            var niveles = new List<LevelData>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                // The count before adding is the entry's zero-based position, used both to check
                // its index and to name it in an error.
                var i = niveles.Count;
                // A value of the wrong JSON kind raises InvalidOperationException and a number
                // that does not fit raises FormatException; both are rethrown with the level's
                // position.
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

    private static LevelData Nivel(JsonElement e, int posicion, string carpeta)
    {
        var indice = Campo(e, "index").GetInt32();
        // Keeps list position and level index equal: the third entry must carry index 2, so a gap,
        // duplicate or reordering is rejected.
        if (indice != posicion) throw new FormatException($"index {indice} where {posicion} was expected");
        var marcadores = new List<LevelMarker>();
        foreach (var p in Campo(e, "points").EnumerateArray())
            marcadores.Add(new LevelMarker(Campo(p, "tag").GetString() ?? "", Punto(p)));
        var requeridos = Campo(e, "required").GetInt32();
        var reales = marcadores.Count(m => m.Tag == linedraw.TagReal);
        // With 3 markers tagged as real, 1 to 3 pass while 0 and 4 throw; a level without real
        // markers cannot pass.
        if (requeridos < 1 || requeridos > reales) throw new FormatException($"required {requeridos} with {reales} targets");
        var trazo = new List<Vector2>();
        // The stroke is optional and its absence leaves an empty list. Its points are [x, y]
        // arrays, unlike the markers' objects.
        if (e.TryGetProperty("stroke", out var s))
            foreach (var p in s.EnumerateArray())
                trazo.Add(new Vector2(p[0].GetSingle(), p[1].GetSingle()));
        var logo = Campo(e, "logo");
        return new LevelData(
            indice,
            Campo(e, "brand").GetString() ?? "",
            requeridos,
            carpeta + "/" + Ruta(e, "incomplete"),
            carpeta + "/" + Ruta(e, "complete"),
            Punto(logo),
            new Vector2(Campo(logo, "width").GetSingle(), Campo(logo, "height").GetSingle()),
            marcadores,
            trazo);
    }

    /// <summary>
    /// The kind is checked first because TryGetProperty throws on anything but an object.
    /// </summary>
    private static JsonElement Campo(JsonElement e, string nombre) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(nombre, out var v) ? v : throw new FormatException($"\"{nombre}\" is missing");

    private static Vector2 Punto(JsonElement e) => new(Campo(e, "x").GetSingle(), Campo(e, "y").GetSingle());

    private static string Ruta(JsonElement e, string nombre)
    {
        // A JSON null arrives here as null and is rejected as blank. Splitting on both separators
        // catches "..\a.png" as well as "../a.png", while a name such as "a..b.png" passes.
        var ruta = Campo(e, nombre).GetString();
        if (string.IsNullOrWhiteSpace(ruta) || Path.IsPathRooted(ruta) || ruta.Split('/', '\\').Contains(".."))
            throw new FormatException($"{nombre} picture path '{ruta}' must stay inside the levels folder");
        return ruta;
    }
}
