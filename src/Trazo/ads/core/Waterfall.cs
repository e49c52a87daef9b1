using System.Globalization;
using Trazo.Engine.Logging;

namespace Trazo.Ads.Core;

/// <summary>
/// One ad kind's waterfall: its placements by index, each with its network order and cascade
/// position (the position in the order to try next), and the step that asks the next network of a
/// placement. The number of placements is the number of default orders, from start-up on; the
/// server only fills those slots. A waterfall's whole state is its placements' cascade positions:
/// an adapter that cannot serve calls the next-network step again, at once or later.
/// </summary>
public sealed class Waterfall
{
    private readonly PlacementShape _shape;
    private readonly Action<InControladorRedParent, int>? _show;

    private Waterfall(AdKind kind, PlacementShape shape, Action<InControladorRedParent, int>? show)
    {
        Kind = kind;
        _shape = shape;
        _show = show;
    }

    public static Waterfall Banners() => new(AdKind.Banner, PlacementShape.Banner, static (a, i) => a.mostrarBanner(i));

    public static Waterfall Interstitials() => new(AdKind.Interstitial, PlacementShape.Interstitial, static (a, i) => a.mostrarInterstitial(i));

    public static Waterfall Rewarded() => new(AdKind.Rewarded, PlacementShape.Rewarded, static (a, i) => a.mostrarIncentivado(i));

    /// <summary>Native placements are kept like the others, but nothing serves them.</summary>
    public static Waterfall Natives() => new(AdKind.Native, PlacementShape.Native, null);

    public AdKind Kind { get; }

    /// <summary>Editor-set: one written order ("Admob-Nuestra") per placement.</summary>
    public List<string> DefaultOrders { get; set; } = ["Admob-Nuestra"];

    public List<List<string>?> Orders { get; set; } = [];

    public List<int> CascadePositions { get; set; } = [];

    public List<InUbicacion?> Placements { get; set; } = [];

    /// <summary>Whether the active scene may show this kind now (banners: only banner scenes); asked once an adapter is found.</summary>
    public Func<bool> SceneAllows { get; set; } = static () => true;

    /// <summary>Whether a placement kind read from the server ("Banner", "banner", ...) is this one's.</summary>
    public bool Holds(string? kind) => string.Equals(kind, _shape.Kind, StringComparison.OrdinalIgnoreCase);

    public static List<string> SplitOrder(string written) => [.. written.Split('-')];

    /// <summary>The start-up placements: every network of the default orders.</summary>
    public void BuildStartup()
    {
        CascadePositions = [.. Enumerable.Repeat(0, DefaultOrders.Count)];
        Placements = Empty<InUbicacion>();
        Orders = Empty<List<string>>();
        for (var k = 0; k < DefaultOrders.Count; k++)
        {
            var order = SplitOrder(DefaultOrders[k]);
            Orders[k] = order;
            Placements[k] = new InUbicacion(_shape.StartupId + Number(k + 1), _shape.Kind, _shape.StartupWidth, _shape.StartupHeight, order,
                _shape.StartupDescription, false);
        }
    }

    /// <summary>
    /// Empties the tables and adds to <paramref name="result"/> the placements used when the server
    /// sends none: the default orders without the house network (an order of that network alone
    /// stays, and as an interstitial it ignores the gap).
    /// </summary>
    public void BuildFallback(List<InUbicacion> result)
    {
        Placements = Empty<InUbicacion>();
        Orders = Empty<List<string>>();
        for (var n = 1; n <= DefaultOrders.Count; n++)
        {
            var written = DefaultOrders[n - 1];
            if (written.Split('-').Length >= 2)
                written = written.Replace("Nuestra-", "", StringComparison.Ordinal).Replace("-Nuestra", "", StringComparison.Ordinal);
            var order = SplitOrder(written);
            Orders[n - 1] = order;
            var houseOnly = Kind == AdKind.Interstitial && order is ["Nuestra"];
            result.Add(new InUbicacion(_shape.FallbackId + Number(n), _shape.Kind, _shape.FallbackWidth, _shape.FallbackHeight, order, "", houseOnly));
        }
    }

    /// <summary>Whether the placement's index has a slot here.</summary>
    public bool HasSlot(int index) => index >= 0 && index < Orders.Count;

    public void AssignOrder(InUbicacion placement) => Orders[placement.getIndiceUbicacion()] = placement.orden;

    public void Store(InUbicacion placement) => Placements[placement.getIndiceUbicacion()] = placement;

    /// <summary>Whether <paramref name="index"/> names a placement; writes the kind's no-such-placement trace when not.</summary>
    public bool Exists(int index, ILog log)
    {
        if (index >= 0 && index < CascadePositions.Count && index < Orders.Count) return true;
        // A plain "-" for a negative index: some cultures write another minus sign.
        log.Debug("aaa: El " + _shape.Word + " " + Number(index) + " que estás intentando cargar no existe.");
        return false;
    }

    public void Restart(int index) => CascadePositions[index] = 0;

    /// <summary>
    /// Moves the placement's cascade position on and returns the key it pointed at, or null (with
    /// the end-of-waterfall trace) when every network of the order was tried. There is no wrap-around.
    /// </summary>
    public string? TakeNext(int index, ILog log, out int position)
    {
        position = CascadePositions[index];
        CascadePositions[index] = position + 1;
        var order = Orders[index] ?? [];
        if (position >= 0 && position < order.Count) return order[position];
        log.Debug("aaa: La cascada ha terminado sin poder cargar ningún " + _shape.Word);
        return null;
    }

    public void TraceNoAdapter(string key, ILog log) => log.Debug(_shape.NoAdapterTrace + key);

    /// <summary>Asks the adapter to show placement <paramref name="index"/>, with the kind's launch trace.</summary>
    public void Show(InControladorRedParent adapter, int index, ILog log)
    {
        log.Debug(_shape.LaunchTrace + adapter.red);
        _show?.Invoke(adapter, index);
    }

    private List<T?> Empty<T>() where T : class => [.. Enumerable.Repeat<T?>(null, DefaultOrders.Count)];

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
