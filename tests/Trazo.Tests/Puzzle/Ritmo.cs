using System.Numerics;

namespace Trazo.Tests.Puzzle;

/// <summary>Strokes as a player draws them: evenly spaced points, one per frame.</summary>
public static class Ritmo
{
    /// <summary>World units per frame: about 4.8 units (460 pixels of the 540 x 960 window) a second at 60 frames.</summary>
    public const float PasoJugador = 0.08f;

    /// <summary>The polyline walked at <paramref name="paso"/> units per point, both ends included.</summary>
    public static List<Vector3> Remuestrear(IReadOnlyList<Vector3> linea, float paso)
    {
        var salida = new List<Vector3>();
        if (linea.Count == 0) return salida;
        salida.Add(linea[0]);
        var resto = 0f;
        for (var i = 1; i < linea.Count; i++)
        {
            var a = linea[i - 1];
            var b = linea[i];
            var largo = Vector3.Distance(a, b);
            var t = paso - resto;
            while (t <= largo)
            {
                salida.Add(Vector3.Lerp(a, b, t / largo));
                t += paso;
            }
            resto = largo - (t - paso);
        }
        if (salida[^1] != linea[^1]) salida.Add(linea[^1]);
        return salida;
    }

    public static List<Vector3> Remuestrear(IEnumerable<Vector2> linea, float paso) => Remuestrear([.. linea.Select(p => new Vector3(p, 0))], paso);
}
