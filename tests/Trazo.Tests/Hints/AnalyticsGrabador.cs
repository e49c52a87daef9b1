using Trazo.Platform;

namespace Trazo.Tests.Hints;

/// <summary>Keeps the names of the events the analytics layer sends.</summary>
public sealed class AnalyticsGrabador : IEventAnalyticsSdk
{
    public List<string> Eventos { get; } = [];

    public Task<int> CheckAndFixDependenciesAsync() => Task.FromResult(0);

    public void GetDefaultApp()
    {
    }

    public void LogEvent(string name) => Eventos.Add(name);
}
