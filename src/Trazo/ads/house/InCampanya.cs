using Trazo.Engine.Platform;

namespace Trazo.Ads.House;

/// <summary>
/// One house campaign: its resources in answer order, and the same objects sorted by kind. A
/// resource of an unknown kind (a lower-case "banner" included) stays in <see cref="recursos"/> only.
/// </summary>
public sealed class InCampanya
{
    public string id;

    /// <summary>The promoted app; −1 when the answer does not say.</summary>
    public int id_app;

    public InRecurso[] recursos;

    public List<InRecurso> banners = [];
    public List<InRecurso> inters = [];
    public List<InRecurso> nativos = [];
    public List<InRecurso> incentivados = [];

    /// <summary>The shared random numbers the choices draw from; the adapter sets it.</summary>
    internal GameRandom? azar;

    public InCampanya(string id, int id_app, InRecurso[] resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        this.id = id;
        this.id_app = id_app;
        this.recursos = resources;
        foreach (var r in resources)
        {
            switch (r.tipo)
            {
                case InRecurso.Banner:
                    banners.Add(r);
                    break;
                case InRecurso.Interstitial:
                    inters.Add(r);
                    break;
                case InRecurso.Nativo:
                    nativos.Add(r);
                    break;
                case InRecurso.Incentivado:
                    incentivados.Add(r);
                    break;
            }
        }
    }

    public InRecurso? getBanner() => Pick(banners);

    public InRecurso? getInter() => Pick(inters);

    public InRecurso? getNativo() => Pick(nativos);

    public InRecurso? getIncentivado() => Pick(incentivados);

    // Uniform over the list, drawn anew on every call.
    private InRecurso? Pick(List<InRecurso> list)
    {
        if (list.Count == 0) return null;
        var i = azar?.Range(0, list.Count) ?? Random.Shared.Next(list.Count);
        return list[i];
    }

    public override string ToString() => $"{id} (app {id_app}, {recursos.Length} recursos)";
}
