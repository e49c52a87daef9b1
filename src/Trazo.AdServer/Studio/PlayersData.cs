using System.Data;
using System.Data.Common;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Studio;

/// <summary>
/// What the players page shows: the level funnel from the game's level events, and new and returning
/// installs per day. The game sends each event to every analytics SDK, so completions and hints are
/// counted from one SDK's reports (<see cref="Sdk"/>); players are distinct installs whichever SDK told.
/// </summary>
internal sealed record PlayersData(ConsoleFilter Filter, string? Sdk, IReadOnlyList<string> Sdks, IReadOnlyList<LevelRow> Levels, IReadOnlyList<InstallDay> Installs)
{
    public static PlayersData Read(DbConnection connection, ConsoleFilter filter, string? sdk)
    {
        var sdks = new List<(string Sdk, long Events)>();
        using (var command = Command(connection, filter, $"""
            SELECT sdk, SUM(completions + hints) FROM level_counts
            WHERE {ConsoleFilter.Where}
            GROUP BY sdk ORDER BY 2 DESC, 1
            """))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                sdks.Add((reader.GetString(0), reader.GetInt64(1)));
            }
        }

        var chosen = sdks.Any(s => s.Sdk == sdk) ? sdk : sdks.FirstOrDefault().Sdk;
        var levels = new SortedDictionary<int, LevelRow>();
        LevelRow At(int level) => levels.TryGetValue(level, out var row) ? row : levels[level] = new LevelRow(level, 0, 0, 0, 0);
        using (var command = Command(connection, filter, $"""
            SELECT level, COUNT(*) FROM level_players
            WHERE {ConsoleFilter.Where}
            GROUP BY level
            """))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                var level = reader.GetInt32(0);
                levels[level] = At(level) with { Players = reader.GetInt64(1) };
            }
        }

        using (var command = Command(connection, filter, $"""
            SELECT level, SUM(completions), SUM(hints), SUM(hint_uses), SUM(failed_strokes) FROM level_counts
            WHERE {ConsoleFilter.Where} AND sdk = @sdk
            GROUP BY level
            """))
        {
            command.Add("@sdk", (object?)chosen ?? DBNull.Value);
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var level = reader.GetInt32(0);
                levels[level] = At(level) with { Completions = reader.GetInt64(1), HintEvents = reader.GetInt64(2), HintsUsed = reader.GetInt64(3), FailedStrokes = reader.GetInt64(4) };
            }
        }

        var installs = filter.Days().ToDictionary(d => d, d => new InstallDay(d, 0, 0));
        using (var command = Command(connection, filter, """
            SELECT first_day, COUNT(*) FROM installs
            WHERE first_day BETWEEN @from AND @to AND (@app IS NULL OR app = @app) AND (@country IS NULL OR country = @country)
            GROUP BY first_day
            """))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                installs[reader.GetString(0)] = installs[reader.GetString(0)] with { New = reader.GetInt64(1) };
            }
        }

        using (var command = Command(connection, filter, """
            SELECT d.day, COUNT(*) FROM install_days d JOIN installs i ON i.app = d.app AND i.install = d.install
            WHERE d.day BETWEEN @from AND @to AND d.day > i.first_day
              AND (@app IS NULL OR d.app = @app) AND (@country IS NULL OR i.country = @country)
            GROUP BY d.day
            """))
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                installs[reader.GetString(0)] = installs[reader.GetString(0)] with { Returning = reader.GetInt64(1) };
            }
        }

        return new PlayersData(filter, chosen, sdks.Select(s => s.Sdk).ToList(), levels.Values.ToList(), installs.Values.ToList());
    }

    private static DbCommand Command(DbConnection connection, ConsoleFilter filter, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        filter.Bind(command);
        return command;
    }
}

/// <summary>
/// One level of the funnel (0-based, as the game counts): installs that reached it (an event of the level,
/// or the completion of the one before), its completions, its hint events (the game sends one per hint
/// marker shown) and the failed strokes before its completions.
/// </summary>
internal sealed record LevelRow(int Level, long Players, long Completions, long HintEvents, long FailedStrokes)
{
    /// <summary>Hints used: the hint events of one level within a second of each other count once.</summary>
    public long HintsUsed { get; init; }
}

/// <summary>Installs seen first on a day, and installs seen that day that were first seen before.</summary>
internal sealed record InstallDay(string Day, long New, long Returning);
