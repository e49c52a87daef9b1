namespace Trazo.Tests.Monkey;

/// <summary>How the fake network treats the game's requests during a run.</summary>
public enum MonkeyNetwork
{
    /// <summary>Every request fails at once (no connection).</summary>
    Fails,

    /// <summary>No request is ever answered.</summary>
    Silent,
}
