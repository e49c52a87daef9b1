/*
 * Holds the SQL that creates the console's two tables and an index, each only if it does not
 * exist, so running it again leaves existing data alone.
 */
namespace Trazo.AdServer.Studio;

/// <summary>The studio account (a salted slow hash only) and the history of configuration versions.</summary>
internal static class ConsoleTables
{
    /// <summary>
    /// The check on id limits studio_account to a single row: another id fails the check and a
    /// second 1 breaks the primary key. The index serves reading one subject's versions in id
    /// order.
    /// </summary>
    public const string Sql = """
        CREATE TABLE IF NOT EXISTS studio_account (
            id INTEGER PRIMARY KEY CHECK (id = 1),
            salt BLOB NOT NULL,
            hash BLOB NOT NULL,
            iterations INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS config_history (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            at TEXT NOT NULL,
            who TEXT NOT NULL,
            subject TEXT NOT NULL,
            note TEXT NOT NULL,
            version TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS config_history_by_subject ON config_history (subject, id);

        """;
}
