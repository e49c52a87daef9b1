namespace Trazo.Engine.Widgets;

/// <summary>
/// A picture by its packaged asset path. The backend loads its pixels when it is first drawn and
/// releases them when it is no longer drawn, so pictures of closed levels cost no memory.
/// </summary>
public sealed class Picture : IEquatable<Picture>
{
    public Picture(string assetPath) => AssetPath = assetPath;

    public string AssetPath { get; }

    public bool Equals(Picture? other) => other is not null && other.AssetPath == AssetPath;

    public override bool Equals(object? obj) => obj is Picture p && Equals(p);

    public override int GetHashCode() => AssetPath.GetHashCode(StringComparison.Ordinal);

    public override string ToString() => AssetPath;
}
