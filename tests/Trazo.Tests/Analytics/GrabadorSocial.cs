using Trazo.Platform;

namespace Trazo.Tests.Analytics;

/// <summary>A social SDK that keeps the app events it is given.</summary>
public sealed class GrabadorSocial : ISocialSdk
{
    public List<(string Nombre, float Valor, IReadOnlyDictionary<string, object>? Parametros)> Eventos { get; } = [];

    public IEnumerable<string> Nombres => Eventos.Select(e => e.Nombre);

    public void LogAppEvent(string name, float value, IReadOnlyDictionary<string, object>? parameters = null) =>
        Eventos.Add((name, value, parameters));
}
