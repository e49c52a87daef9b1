namespace Trazo.Tests;

/// <summary>Tests that touch the system's class-wide singletons run one at a time.</summary>
[CollectionDefinition("game", DisableParallelization = true)]
public sealed class GameCollection
{
}
