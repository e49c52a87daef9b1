namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// A class fixture holding the one running game its test class steps through: started by the first
/// test that asks (a class fixture cannot take the display), kept for the class's other tests, and
/// ended after its last one.
/// </summary>
public class ClassGame<T> : IDisposable where T : class, IDisposable
{
    private T? _game;

    /// <summary>The running game; null before the first start.</summary>
    public T? Current => _game;

    /// <summary>The running game, started with <paramref name="start"/> by the first caller.</summary>
    public T Get(Func<T> start) => _game ??= start();

    /// <summary>A game started again: the one before ends first, so two never share a data folder.</summary>
    public T Restart(Func<T> start)
    {
        End();
        return _game = start();
    }

    /// <summary>Ends the running game now; the next <see cref="Get"/> starts another.</summary>
    public void End()
    {
        var game = _game;
        _game = null;
        game?.Dispose();
    }

    public virtual void Dispose()
    {
        End();
        GC.SuppressFinalize(this);
    }
}
