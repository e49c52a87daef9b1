using System.Numerics;

namespace Trazo.Gameplay;

/// <summary>One level as the level content describes it; picture paths are asset paths.</summary>
public sealed record DatosNivel(
    int Indice,
    string Marca,
    int Requeridos,
    string FotoIncompleta,
    string FotoCompleta,
    Vector2 CentroLogo,
    Vector2 TamanoLogo,
    IReadOnlyList<Marcador> Marcadores,
    IReadOnlyList<Vector2> Trazo);

/// <summary>A point marker of a level: its tag and its world position.</summary>
public readonly record struct Marcador(string Tag, Vector2 Posicion);
