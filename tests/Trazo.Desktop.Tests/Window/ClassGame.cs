namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// A class fixture holding the one running game its test class steps through: started by the first
/// test that asks (a class fixture cannot take the display), kept for the class's other tests, and
/// ended after its last one. A test borrows it with <see cref="Lend"/> and hands it back with
/// <see cref="GiveBack"/> once it has left it in the state the class's tests start from; a game not
/// handed back (its test failed, or changed what the next one needs) is started again for the next.
/// </summary>
public class ClassGame<T> : IDisposable where T : class, IDisposable
{
    private T? _game;
    private bool _lent;

    /// <summary>The running game; null before the first start.</summary>
    public T? Current => _game;

    /// <summary>The running game, started with <paramref name="start"/> when none runs or the last borrower kept it.</summary>
    public T Lend(Func<T> start)
    {
        if (_game is null || _lent) Restart(start);
        _lent = true;
        return _game!;
    }

    /// <summary>The borrower left the game as the class's tests start from it.</summary>
    public void GiveBack() => _lent = false;

    /// <summary>A game started again: the one before ends first, so two never share a data folder or a window.</summary>
    public T Restart(Func<T> start)
    {
        End();
        _lent = true;
        return _game = start();
    }

    /// <summary>Ends the running game now; the next <see cref="Lend"/> starts another.</summary>
    public virtual void End()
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
