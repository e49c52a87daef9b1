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

    public InCampanya(string id, int id_app, InRecurso[] recursos)
    {
        ArgumentNullException.ThrowIfNull(recursos);
        this.id = id;
        this.id_app = id_app;
        this.recursos = recursos;
        foreach (var r in recursos)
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

    public InRecurso? getBanner() => Elegir(banners);

    public InRecurso? getInter() => Elegir(inters);

    public InRecurso? getNativo() => Elegir(nativos);

    public InRecurso? getIncentivado() => Elegir(incentivados);

    // Uniform over the list, drawn anew on every call.
    private InRecurso? Elegir(List<InRecurso> lista)
    {
        if (lista.Count == 0) return null;
        var i = azar?.Range(0, lista.Count) ?? Random.Shared.Next(lista.Count);
        return lista[i];
    }

    public override string ToString() => $"{id} (app {id_app}, {recursos.Length} recursos)";
}
