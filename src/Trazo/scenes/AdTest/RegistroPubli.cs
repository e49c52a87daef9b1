using Trazo.Ads.Core;

namespace Trazo.Scenes.AdTest;

/// <summary>
/// The last ad requests, built live from the controller's step notifications. A request is found
/// again by its kind and placement: late answers of a network come after the show call returned.
/// </summary>
public sealed class RegistroPubli : IObservadorPubli
{
    public const int MaximoPeticiones = 40;

    private readonly List<PeticionPubli> _peticiones = [];
    private int _siguienteNumero = 1;

    /// <summary>Oldest first.</summary>
    public IReadOnlyList<PeticionPubli> Peticiones => _peticiones;

    /// <summary>Moves on every change, so that a view redraws only when needed.</summary>
    public int Version { get; private set; }

    public void OnPubliTrace(PubliTrace paso)
    {
        ArgumentNullException.ThrowIfNull(paso);
        switch (paso.Paso)
        {
            case PasoCascada.Pedido:
                Nueva(paso);
                break;
            case PasoCascada.RedPreguntada:
                Buscar(paso).Preguntar(paso.Red ?? "?", paso.Posicion);
                break;
            case PasoCascada.RespuestaRed when paso.Respuesta is { } respuesta:
                if (!Buscar(paso).Responder(paso.Red, respuesta)) return;
                break;
            case PasoCascada.Fin when paso.Fin is { } fin:
                // A placement that does not exist ends its request before it starts.
                var peticion = fin == FinCascada.NoExiste ? Nueva(paso) : Buscar(paso);
                peticion.Fin = fin;
                peticion.RedFin = paso.Red;
                // The start-up ad reports only its end: the network it names served.
                if (fin == FinCascada.Servido) peticion.Responder(paso.Red, RespuestaRed.Servido);
                break;
            default:
                return;
        }
        Version++;
    }

    public void Limpiar()
    {
        _peticiones.Clear();
        Version++;
    }

    private PeticionPubli Nueva(PubliTrace paso)
    {
        var p = new PeticionPubli(_siguienteNumero++, paso.Tipo, paso.Indice, paso.Tiempo);
        _peticiones.Add(p);
        if (_peticiones.Count > MaximoPeticiones) _peticiones.RemoveAt(0);
        return p;
    }

    // A step with no request of its own (an adapter handing on after its request scrolled away,
    // or before the inspector started) opens one, so that nothing the controller did is hidden.
    private PeticionPubli Buscar(PubliTrace paso)
    {
        for (var i = _peticiones.Count - 1; i >= 0; i--)
        {
            var p = _peticiones[i];
            if (p.Tipo == paso.Tipo && p.Indice == paso.Indice) return p;
        }
        return Nueva(paso);
    }
}
