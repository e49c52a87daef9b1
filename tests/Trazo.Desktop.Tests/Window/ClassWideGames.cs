namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// The game's class-wide instances belong to one game at a time in this process. The in-process
/// window tests hold <see cref="Gate"/> on the window's thread while they run (and a class's game
/// kept between its tests holds it while it lives); the host-process tests, which run beside them
/// in a collection of their own, take it only to plan their input on a headless copy.
/// </summary>
public static class ClassWideGames
{
    public static readonly object Gate = new();

    /// <summary>Runs <paramref name="plan"/>, which builds and ends a headless game, while no other game lives.</summary>
    public static T Plan<T>(Func<T> plan)
    {
        lock (Gate) return plan();
    }
}

/// <summary>
/// The tests that run the built host as processes of their own, on a display of their own: they
/// hold no window of this process, so they run beside the in-process window tests.
/// </summary>
[CollectionDefinition(Name)]
public sealed class HostProcessCollection : ICollectionFixture<XvfbDisplay>
{
    public const string Name = "host processes";
}
