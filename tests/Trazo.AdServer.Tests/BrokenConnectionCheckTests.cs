using System.Data.Common;
using System.Text;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Tests;

/// <summary>
/// The kept answers' change checks run on a timer thread: a fault there must not end the server. A database
/// that went away can leave a connection closed under the check, which then fails with an
/// InvalidOperationException rather than a database error.
/// </summary>
public class BrokenConnectionCheckTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task A_check_on_a_closed_connection_neither_ends_the_server_nor_stops_later_checks()
    {
        var engine = new ClosingEngine(DatabaseEngine.For(server.Database));
        using var database = new AdDatabase(engine);
        using var configurations = new AppConfigStore(database, TimeProvider.System, TimeSpan.FromMilliseconds(20));
        using var campaignStore = new CampaignStore(database);
        using var campaigns = new CampaignAnswers(campaignStore, () => "http://site.test/", TimeProvider.System, TimeSpan.FromMilliseconds(20));
        var before = configurations.ReadAnswer(1);
        Assert.NotNull(before);

        engine.Closed = true;
        // Several timer checks fail meanwhile; an exception escaping one of them would end this test process.
        await WaitUntil(() => engine.Refused >= 6);
        Assert.Same(before, configurations.ReadAnswer(1));

        engine.Closed = false;
        server.WriteAsStudioTool("UPDATE apps SET nombre = 'After the outage' WHERE id = 1");
        await WaitUntil(() => configurations.ReadAnswer(1) is { } now && Encoding.UTF8.GetString(now).Contains("After the outage", StringComparison.Ordinal));
    }

    private static async Task WaitUntil(Func<bool> done)
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(15));
        while (!done())
        {
            await Task.Delay(20, limit.Token);
        }
    }

    /// <summary>The engine of the fixture's database, whose read transactions fail as on a closed connection while <see cref="Closed"/>.</summary>
    private sealed class ClosingEngine(DatabaseEngine inner) : DatabaseEngine
    {
        private int refused;

        public volatile bool Closed;

        public int Refused => Volatile.Read(ref refused);

        public override string Name => inner.Name;

        public override string Location => inner.Location;

        public override bool Shared => inner.Shared;

        public override IReadOnlyList<Migration> Migrations => inner.Migrations;

        public override DbConnection CreateConnection() => inner.CreateConnection();

        public override DbTransaction BeginRead(DbConnection connection)
        {
            if (Closed)
            {
                Interlocked.Increment(ref refused);
                throw new InvalidOperationException("Connection is not open");
            }

            return inner.BeginRead(connection);
        }

        public override void Prepare(DbCommand command) => inner.Prepare(command);

        public override string? Text(string? value) => inner.Text(value);

        public override string Least(string a, string b) => inner.Least(a, b);

        public override string InJsonStrings(string column, string parameter) => inner.InJsonStrings(column, parameter);

        public override int ReadVersion(DbConnection connection, DbTransaction transaction, out bool empty) =>
            inner.ReadVersion(connection, transaction, out empty);

        public override void Dispose() => inner.Dispose();
    }
}
