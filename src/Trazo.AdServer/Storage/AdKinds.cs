namespace Trazo.AdServer.Storage;

/// <summary>The kinds the game's client knows, as it compares them.</summary>
internal static class AdKinds
{
    /// <summary>Placement kinds ("nombre_ubicacion"), compared ignoring case by the client.</summary>
    public static readonly IReadOnlySet<string> PlacementKinds =
        new HashSet<string>(["banner", "interstitial", "incentivado", "nativo"], StringComparer.OrdinalIgnoreCase);

    /// <summary>Resource kinds ("tipo"), compared exactly by the client.</summary>
    public static readonly IReadOnlySet<string> ResourceKinds =
        new HashSet<string>(["Banner", "Interstitial", "Nativo", "Incentivado"], StringComparer.Ordinal);
}
