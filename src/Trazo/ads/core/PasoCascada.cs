namespace Trazo.Ads.Core;

/// <summary>What a <see cref="PubliTrace"/> reports.</summary>
public enum PasoCascada
{
    /// <summary>A request of <see cref="PubliTrace.Tipo"/> for placement <see cref="PubliTrace.Indice"/> started (cascade reset to 0).</summary>
    Pedido,

    /// <summary>The network <see cref="PubliTrace.Red"/> at order position <see cref="PubliTrace.Posicion"/> was asked to show.</summary>
    RedPreguntada,

    /// <summary>The network asked last answered: <see cref="PubliTrace.Respuesta"/>.</summary>
    RespuestaRed,

    /// <summary>The request ended: <see cref="PubliTrace.Fin"/>.</summary>
    Fin,
}
