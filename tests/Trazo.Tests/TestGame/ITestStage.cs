namespace Trazo.Tests;

/// <summary>
/// Scenes of a test's own that a test game registers (a controller with fake networks, a small
/// level table), keeping the objects it builds for the test to reach through <see cref="TestGame.Stage{T}"/>.
/// </summary>
public interface ITestStage
{
    /// <summary>The scene a test game with this stage boots when the test names none.</summary>
    string? FirstScene => null;

    /// <summary>Registers the stage's scenes; the host and the platform exist by then.</summary>
    void Register(TestGame game);

    /// <summary>Runs once the game has booted, for what needs its first frames.</summary>
    void Booted(TestGame game)
    {
    }
}
