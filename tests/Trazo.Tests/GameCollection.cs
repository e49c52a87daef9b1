namespace Trazo.Tests;

/// <summary>
/// Tests that touch the game's class-wide singletons run in this collection, one at a time.
/// </summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection
{
}
