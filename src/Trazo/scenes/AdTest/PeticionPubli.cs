using Trazo.Ads.Core;

namespace Trazo.Scenes.AdTest;

/// <summary>One ad request as the inspector shows it: the networks asked in turn and how it ended.</summary>
public sealed class PeticionPubli
{
    private readonly List<RedPreguntada> _redes = [];

    public PeticionPubli(int numero, TipoAnuncio tipo, int indice, int tiempo)
    {
        Numero = numero;
        Tipo = tipo;
        Indice = indice;
        Tiempo = tiempo;
    }

    /// <summary>Running number of the request since the inspector started.</summary>
    public int Numero { get; }

    public TipoAnuncio Tipo { get; }

    public int Indice { get; }

    /// <summary>The controller's clock (seconds since 1970) when the request started.</summary>
    public int Tiempo { get; }

    public IReadOnlyList<RedPreguntada> Redes => _redes;

    public FinCascada? Fin { get; internal set; }

    /// <summary>The network the end names: the one that served, or the key without an adapter.</summary>
    public string? RedFin { get; internal set; }

    internal void Preguntar(string red, int posicion) => _redes.Add(new RedPreguntada(red, posicion));

    /// <summary>The answer goes to the last asking of that network still waiting for one.</summary>
    internal bool Responder(string? red, RespuestaRed respuesta)
    {
        for (var i = _redes.Count - 1; i >= 0; i--)
        {
            var r = _redes[i];
            if (r.Respuesta is not null || (red is not null && !string.Equals(r.Red, red, StringComparison.OrdinalIgnoreCase))) continue;
            r.Respuesta = respuesta;
            return true;
        }
        return false;
    }
}

/// <summary>One network asked by a request, and its answer once it came.</summary>
public sealed class RedPreguntada(string red, int posicion)
{
    public string Red { get; } = red;

    /// <summary>Position of the network in the placement's order.</summary>
    public int Posicion { get; } = posicion;

    public RespuestaRed? Respuesta { get; internal set; }
}
