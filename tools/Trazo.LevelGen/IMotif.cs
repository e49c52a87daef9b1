namespace Trazo.LevelGen;

/// <summary>A family of logo designs. Build returns null when it cannot meet the request; the caller tries again.</summary>
public interface IMotif
{
    string Name { get; }
    IReadOnlyList<StrokeKind> Kinds { get; }
    LogoArt? Build(MotifContext ctx);
}
