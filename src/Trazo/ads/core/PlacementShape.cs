namespace Trazo.Ads.Core;

/// <summary>
/// What one ad kind's placements are made of: their kind name, the ids and sizes of the start-up
/// and fallback placements, and the words of the kind's waterfall traces.
/// </summary>
internal sealed record PlacementShape(
    string Kind,
    string Word,
    string StartupId,
    int StartupWidth,
    int StartupHeight,
    string StartupDescription,
    string FallbackId,
    int FallbackWidth,
    int FallbackHeight,
    string LaunchTrace,
    string NoAdapterTrace)
{
    public static readonly PlacementShape Banner = new("Banner", "banner", "PorDefecto-Banner-728x90px-", 728, 90, "Banner",
        "ID-Banner-720x90-", 720, 90, "aaa: Lanzando Banner ", "aaa: No hay controlador para la red ");

    public static readonly PlacementShape Interstitial = new("Interstitial", "inter", "PorDefecto-Interstitial-720x1080px-", 720, 1080, "Interstitial",
        "ID-Inter-720x90-", 720, 1080, "aaa: Lanzando Inter ", "No hay controlador para la red ");

    public static readonly PlacementShape Rewarded = new("Incentivado", "incentivado", "PorDefecto-Incentivado-720x1080px-", 720, 1080, "Incentivados",
        "ID-Incentivado-720x90-", 720, 1080, "aaa: Lanzando Incentivado ", "aaa: No hay controlador para la red ");

    public static readonly PlacementShape Native = new("Nativo", "nativo", "PorDefecto-Nativo-720x720px-", 720, 720, "Nativos",
        "ID-Nativo-720x90-", 720, 90, "", "aaa: No hay controlador para la red ");
}
