namespace Trazo.Engine.Testing;

/// <summary>Errors the test said it expects, collected while the scope is open.</summary>
public sealed class ExpectedErrors : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly List<GameError> _errors = [];

    internal ExpectedErrors(HeadlessHost host) => _host = host;

    public IReadOnlyList<GameError> Errors => _errors;

    internal void Add(GameError error) => _errors.Add(error);

    public void Dispose() => _host.EndExpecting(this);
}
