namespace Trazo.LevelGen;

/// <summary>A point marker of a level: a target ("PuntoReal") or a hint marker ("PuntoPista").</summary>
public sealed record Marker(string Tag, WorldPoint At)
{
    public const string Target = "PuntoReal";
    public const string Hint = "PuntoPista";
}
