namespace Trazo.AdServer.Tests;

// The test files say [Fact] and [Theory]: in this build those names find these first (types of the test's own
// namespace come before those of a using), so every test of the suite skips, saying why, when
// TRAZO_SKIP_POSTGRES_TESTS=1. Without that setting and without TRAZO_TEST_POSTGRES they fail, naming both.

/// <summary>A test of the PostgreSQL build, skipped only on request.</summary>
public class FactAttribute : Xunit.FactAttribute
{
    public FactAttribute()
    {
        if (PostgresTests.Skipped)
        {
            Skip = PostgresTests.SkipReason;
        }
    }
}

/// <summary>A table of cases of the PostgreSQL build, skipped only on request.</summary>
public class TheoryAttribute : Xunit.TheoryAttribute
{
    public TheoryAttribute()
    {
        if (PostgresTests.Skipped)
        {
            Skip = PostgresTests.SkipReason;
        }
    }
}

internal static class PostgresTests
{
    public static bool Skipped => Environment.GetEnvironmentVariable(TestDatabase.SkipSetting) == "1";

    public static string SkipReason => $"PostgreSQL tests skipped: {TestDatabase.SkipSetting}=1";
}
