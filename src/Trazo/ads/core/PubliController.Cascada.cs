using System.Globalization;

namespace Trazo.Ads.Core;

// The adapter registry and the three waterfalls. A waterfall's whole state is its placement's
// cascade position: an adapter that cannot serve calls the next-network step again, at once or later.
public partial class PubliController
{
    // The network asked last per kind and placement, for the observers' answers; and how deep we
    // are inside an adapter's show call, to tell "handed on at once" from "failed later".
    private readonly Dictionary<(TipoAnuncio, int), string> _preguntada = [];
    private readonly Dictionary<(TipoAnuncio, int), int> _dentroDeLlamada = [];

    /// <summary>Builds the adapter list from <see cref="controladoresRedes"/>, initialises each adapter once, then starts the consent popup.</summary>
    public void inicializarControladoresRedes()
    {
        manejadoresRedes = [.. Enumerable.Repeat<InControladorRedParent?>(null, controladoresRedes.Count)];
        for (var p = 0; p < controladoresRedes.Count; p++)
        {
            try
            {
                var adaptador = controladoresRedes[p].GetComponent<InControladorRedParent>()
                    ?? throw new InvalidOperationException("el objeto '" + controladoresRedes[p].Name + "' no lleva controlador de red");
                manejadoresRedes[p] = adaptador;
                adaptador.inicializar(this);
            }
            catch (Exception e)
            {
                Error("aaa PubliController-110: Error en Controladores Redes, no se puede cargar el InControladorRed. " + p + " " + e.Message);
            }
        }
        try
        {
            popupConsentimiento()?.inicializarPopup();
        }
        catch (Exception e)
        {
            Error("aaa PubliController: Error iniciando el popup de consentimiento: " + e.Message);
        }
    }

    /// <summary>
    /// The first adapter whose key equals <paramref name="red"/> ignoring case, or null. The walk
    /// stops at an empty position, which the error log reports.
    /// </summary>
    public InControladorRedParent? getControladorRed(string? red)
    {
        Traza("aaa PubliController-142: Obteniendo el controlador para la red: " + red);
        if (red is null)
        {
            Error("aaa PubliController-153: Error obteniendo el controlador para la red: no se ha dado ninguna red");
            return null;
        }
        var buscada = red.ToLowerInvariant();
        for (var p = 0; p < manejadoresRedes.Count; p++)
        {
            if (manejadoresRedes[p] is not { } adaptador)
            {
                Error("aaa PubliController-153: Error obteniendo el controlador para la red: " + SinAdaptador(p));
                return null;
            }
            if (adaptador.red?.ToLowerInvariant() == buscada) return adaptador;
        }
        Traza("aaa PubliController: No se encontró el controlador para la red: " + red);
        return null;
    }

    /// <summary>The adapter at position <paramref name="p"/> of the list, or null while the position is empty or not there yet.</summary>
    private InControladorRedParent? AdaptadorEn(int p) => p >= 0 && p < manejadoresRedes.Count ? manejadoresRedes[p] : null;

    /// <summary>The error text of a position that has no adapter to ask.</summary>
    private string SinAdaptador(int p) => p < manejadoresRedes.Count
        ? "no hay controlador de red en la posición " + p.ToString(CultureInfo.InvariantCulture)
        : "la lista de controladores de red no tiene todavía la posición " + p.ToString(CultureInfo.InvariantCulture);

    public void cargarBanner(int i)
    {
        Traza("aaa PubliController-290: Cargando Banner " + i);
        if (!Empezar(TipoAnuncio.Banner, i)) return;
        cargarSiguienteBanner(i);
    }

    public void mostrarInter(int i) => cargarInter(i);

    public void cargarInter(int i)
    {
        if (!Empezar(TipoAnuncio.Interstitial, i)) return;
        if (!PasaTiempos(i))
        {
            Notificar(new PubliTrace(TipoAnuncio.Interstitial, i, PasoCascada.Fin, Fin: FinCascada.RechazadoPorTiempo));
            return;
        }
        cargarSiguienteInter(i);
    }

    /// <summary>An interstitial request that never moves the time of the last interstitial.</summary>
    public void ClickMoreApps(int i)
    {
        var recordado = tiempo_ultimo_inter;
        try
        {
            cargarInter(i);
        }
        finally
        {
            tiempo_ultimo_inter = recordado;
        }
    }

    public void mostrarIncentivado(int i)
    {
        Traza("aaa: Mostrando Incentivado " + i);
        if (!Empezar(TipoAnuncio.Incentivado, i)) return;
        cargarSiguienteIncentivado(i);
    }

    public void cargarSiguienteBanner(int indice_banner) => RunOnMainThread(() =>
    {
        Siguiente(TipoAnuncio.Banner, indice_banner);
    });

    public void cargarSiguienteInter(int indice_inter) => RunOnMainThread(() =>
    {
        Siguiente(TipoAnuncio.Interstitial, indice_inter);
    });

    public void cargarSiguienteIncentivado(int indice_incentivado) => RunOnMainThread(() =>
    {
        Siguiente(TipoAnuncio.Incentivado, indice_incentivado);
    });

    /// <summary>The keys of every adapter whose key does not contain <paramref name="red"/>; never an empty entry.</summary>
    public List<string> GetRedesAparteDe(string red)
    {
        MarcarServido(TipoAnuncio.Banner, red);
        var otras = new List<string>(Math.Max(0, manejadoresRedes.Count - 1));
        foreach (var adaptador in manejadoresRedes)
            if (adaptador is not null && !string.IsNullOrEmpty(adaptador.red) && !adaptador.red.Contains(red, StringComparison.Ordinal))
                otras.Add(adaptador.red);
        return otras;
    }

    /// <summary>
    /// Hides the banner of every adapter whose key contains <paramref name="red"/>; an adapter's
    /// exception reaches the caller. An empty position has no banner to hide.
    /// </summary>
    public void OcultarBanner(string red) => RunOnMainThread(() =>
    {
        foreach (var adaptador in manejadoresRedes)
            if (adaptador is not null && adaptador.red.Contains(red, StringComparison.Ordinal)) adaptador.ocultarBanner();
    });

    private static string Texto(TipoAnuncio tipo) => tipo switch
    {
        TipoAnuncio.Banner => "banner",
        TipoAnuncio.Interstitial => "inter",
        _ => "incentivado",
    };

    private List<int> Cascada(TipoAnuncio tipo) => tipo switch
    {
        TipoAnuncio.Banner => indicesCascadaBanner,
        TipoAnuncio.Interstitial => indicesCascadaInter,
        _ => indicesCascadaIncentivados,
    };

    private List<List<string>?> Orden(TipoAnuncio tipo) => tipo switch
    {
        TipoAnuncio.Banner => ordenBanners,
        TipoAnuncio.Interstitial => ordenInters,
        _ => ordenIncentivados,
    };

    private bool Existe(TipoAnuncio tipo, int i)
    {
        if (i >= 0 && i < Cascada(tipo).Count && i < Orden(tipo).Count) return true;
        // A plain "-" for a negative index: some cultures write another minus sign.
        Traza("aaa: El " + Texto(tipo) + " " + i.ToString(CultureInfo.InvariantCulture) + " que estás intentando cargar no existe.");
        return false;
    }

    /// <summary>Checks the index and resets the placement's cascade position.</summary>
    private bool Empezar(TipoAnuncio tipo, int i)
    {
        if (!Existe(tipo, i))
        {
            Notificar(new PubliTrace(tipo, i, PasoCascada.Fin, Fin: FinCascada.NoExiste));
            return false;
        }
        Cascada(tipo)[i] = 0;
        _preguntada.Remove((tipo, i));
        Notificar(new PubliTrace(tipo, i, PasoCascada.Pedido));
        return true;
    }

    private void Siguiente(TipoAnuncio tipo, int i)
    {
        if (!Existe(tipo, i))
        {
            Notificar(new PubliTrace(tipo, i, PasoCascada.Fin, Fin: FinCascada.NoExiste));
            return;
        }
        if (_preguntada.Remove((tipo, i), out var anterior))
        {
            var enLlamada = _dentroDeLlamada.GetValueOrDefault((tipo, i)) > 0;
            Notificar(new PubliTrace(tipo, i, PasoCascada.RespuestaRed, anterior, enLlamada ? RespuestaRed.Pasado : RespuestaRed.Fallo));
        }

        var cascada = Cascada(tipo);
        var k = cascada[i];
        cascada[i] = k + 1;
        var orden = Orden(tipo)[i] ?? [];
        if (k < 0 || k >= orden.Count)
        {
            Traza("aaa: La cascada ha terminado sin poder cargar ningún " + Texto(tipo));
            Notificar(new PubliTrace(tipo, i, PasoCascada.Fin, Fin: FinCascada.FinDelOrden));
            return;
        }

        var clave = orden[k];
        var adaptador = getControladorRed(clave);
        if (adaptador is null || (tipo == TipoAnuncio.Banner && !checkBanner()))
        {
            Traza((tipo == TipoAnuncio.Interstitial ? "" : "aaa: ") + "No hay controlador para la red " + clave);
            Notificar(new PubliTrace(tipo, i, PasoCascada.Fin, clave, Fin: FinCascada.SinControlador, Posicion: k));
            return;
        }

        Traza(tipo switch
        {
            TipoAnuncio.Banner => "aaa: Lanzando Banner ",
            TipoAnuncio.Interstitial => "aaa: Lanzando Inter ",
            _ => "aaa: Lanzando Incentivado ",
        } + adaptador.red);
        _preguntada[(tipo, i)] = adaptador.red;
        Notificar(new PubliTrace(tipo, i, PasoCascada.RedPreguntada, adaptador.red, Posicion: k));
        _dentroDeLlamada[(tipo, i)] = _dentroDeLlamada.GetValueOrDefault((tipo, i)) + 1;
        try
        {
            switch (tipo)
            {
                case TipoAnuncio.Banner: adaptador.mostrarBanner(i); break;
                case TipoAnuncio.Interstitial: adaptador.mostrarInterstitial(i); break;
                default: adaptador.mostrarIncentivado(i); break;
            }
        }
        catch (Exception)
        {
            if (_preguntada.TryGetValue((tipo, i), out var red) && red == adaptador.red) _preguntada.Remove((tipo, i));
            Notificar(new PubliTrace(tipo, i, PasoCascada.RespuestaRed, adaptador.red, RespuestaRed.Excepcion));
            throw;
        }
        finally
        {
            _dentroDeLlamada[(tipo, i)]--;
        }
    }

    /// <summary>An adapter reported its ad of this kind as shown: the waiting answer is "served".</summary>
    private void MarcarServido(TipoAnuncio tipo, string? red)
    {
        if (red is null) return;
        foreach (var (clave, preguntada) in _preguntada.ToArray())
        {
            if (clave.Item1 != tipo || !string.Equals(preguntada, red, StringComparison.OrdinalIgnoreCase)) continue;
            _preguntada.Remove(clave);
            Notificar(new PubliTrace(tipo, clave.Item2, PasoCascada.RespuestaRed, preguntada, RespuestaRed.Servido));
            Notificar(new PubliTrace(tipo, clave.Item2, PasoCascada.Fin, preguntada, Fin: FinCascada.Servido));
        }
    }
}
