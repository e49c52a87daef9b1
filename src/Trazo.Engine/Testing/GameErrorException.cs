namespace Trazo.Engine.Testing;

/// <summary>The game caught an exception that the test did not expect; the first one is the inner exception.</summary>
public sealed class GameErrorException(IReadOnlyList<GameError> errors)
    : Exception(Describe(errors), errors[0].Exception)
{
    public IReadOnlyList<GameError> Errors { get; } = errors;

    private static string Describe(IReadOnlyList<GameError> errors) =>
        $"the game caught {(errors.Count == 1 ? "an exception" : errors.Count + " exceptions")} in this frame: "
        + string.Join("; ", errors.Select(e => e.ToString()));
}
