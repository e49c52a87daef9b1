namespace Trazo.Ads.Core;

/// <summary>
/// One step of a request as the controller saw it; given to every <see cref="IObservadorPubli"/>.
/// <see cref="Red"/> is set for <see cref="PasoCascada.RedPreguntada"/> and <see cref="PasoCascada.RespuestaRed"/>,
/// <see cref="Respuesta"/> for the latter, <see cref="Fin"/> for <see cref="PasoCascada.Fin"/>.
/// </summary>
public sealed record PubliTrace(
    TipoAnuncio Tipo,
    int Indice,
    PasoCascada Paso,
    string? Red = null,
    RespuestaRed? Respuesta = null,
    FinCascada? Fin = null,
    int Posicion = -1)
{
    /// <summary>The controller's clock when the step happened.</summary>
    public int Tiempo { get; init; }

    public override string ToString() => Paso switch
    {
        PasoCascada.Pedido => $"{Tipo} {Indice}: pedido",
        PasoCascada.RedPreguntada => $"{Tipo} {Indice}: {Red} ({Posicion})",
        PasoCascada.RespuestaRed => $"{Tipo} {Indice}: {Red} -> {Respuesta}",
        _ => $"{Tipo} {Indice}: fin {Fin}",
    };
}
