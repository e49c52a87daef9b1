/*
 * Drives a server with very small limits and compares what its admin pages list with what SQL
 * finds in the tables. The tests in Bounded share one fixture, hence one server and database, so
 * each must hold whatever rows another left: the hit test writes far more than the limit, the ad
 * request test has a table to itself, and the sweep test counts from the newest id it finds. The
 * tests outside Bounded need no running server and call the length cut and the option parsing
 * directly.
 */
using System.Text.Json;

namespace Trazo.AdServer.Tests;

/// <summary>Whoever reaches a house page writes a hit: what is kept is cut to length and held to a number of rows.</summary>
public class RecordLimitTests
{
    /// <summary>Small limits, so the bounds show after a few requests.</summary>
    public sealed class Fixture : ServerFixture
    {
        /// <summary>
        /// Changes only these settings; the others stay as the base fixture passes them in.
        /// </summary>
        protected override AdServerOptions Configure(AdServerOptions options) => options with
        {
            MaxRecordedValueLength = 16, MaxHitRows = 40, MaxAdRequestRows = 3, Networks = "Admob.latency_ms=0",
        };
    }

    public class Bounded(Fixture server) : IClassFixture<Fixture>
    {
        [Fact]
        public async Task Hits_with_long_values_keep_the_newest_rows_each_value_cut_and_the_file_small()
        {
            var filler = new string('x', 600); // 11 of them fill most of a request line
            var fileBefore = await FileSize();
            for (var i = 0; i < 400; i++)
            {
                // The device value carries the request's number so the surviving rows can be told
                // apart. The number has to fall within the first 16 characters: "device-0399-"
                // takes 12, which leaves room for four of the filler.
                var query = string.Join('&', Storage.HouseAdHit.TrackingKeys.Select(k => k == "id_dispositivo" ? $"{k}=device-{i:D4}-{filler}" : $"{k}={filler}"));
                using var response = await server.Http.GetAsync($"{SiteLayout.DefaultBannerPage}?{query}");
                Assert.Equal(200, (int)response.StatusCode);
            }

            // Asks for far more than 40, so the count is not the page's own limit at work; the SQL
            // count then shows that the table holds no rows the page leaves out.
            var hits = (await server.GetJsonAsync("admin/hits.json?limit=5000")).EnumerateArray().ToList();
            Assert.Equal(40, hits.Count);
            Assert.Equal(40, await Count("house_ad_hits"));
            // The newest kept, cut to 16 characters: "device-0399-xxxx".
            Assert.Equal(Enumerable.Range(360, 40).Reverse().Select(i => $"device-{i:D4}-xxxx"), hits.Select(h => h.GetProperty("id_dispositivo").GetString()));
            Assert.All(hits, h => Assert.All(Storage.HouseAdHit.TrackingKeys, k => Assert.Equal(16, h.GetProperty(k).GetString()!.Length)));
            // Unbounded, these 400 hits took about 3 MB.
            var fileAfter = await FileSize();
            // The kept text is small: 40 rows of 11 values of 16 characters come to 7,040
            // characters. The rest of the allowance is room for page and index overhead.
            Assert.True(fileAfter < fileBefore + 200_000, $"{fileBefore} bytes before, {fileAfter} after");
        }

        [Fact]
        public async Task Ad_requests_keep_the_newest_rows()
        {
            // Six requests against a limit of three leave numbers 3, 4 and 5, listed newest first.
            // Each unit name is cut as well: "unit-5-of-a-long" is exactly 16 characters.
            for (var i = 0; i < 6; i++)
            {
                using var response = await server.Http.GetAsync($"red/admob/banner?unit=unit-{i}-of-a-long-name");
                Assert.Equal(200, (int)response.StatusCode);
            }

            var units = (await server.GetJsonAsync("admin/ad-requests.json")).EnumerateArray().Select(r => r.GetProperty("unit").GetString()).ToList();
            Assert.Equal(["unit-5-of-a-long", "unit-4-of-a-long", "unit-3-of-a-long"], units);
            Assert.Equal(3, await Count("ad_requests"));
        }

        [Fact]
        public async Task Rows_far_below_the_cut_left_by_a_larger_limit_go_at_the_next_sweep()
        {
            // 2,000 hits kept under a larger limit, then hits written with a limit of 10.
            server.WriteAsStudioTool("""
                WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 2000)
                INSERT INTO house_ad_hits (received_at, page) SELECT '2026-01-01T00:00:00.0000000Z', '/publi/x.html' FROM n
                """);
            var newest = Convert.ToInt64(await Scalar("SELECT max(id) FROM house_ad_hits"));
            using var database = new Storage.AdDatabase(server.Database);
            // This store writes to the fixture's database beside the server's own store, with a
            // limit of 10 instead of 40. Only the limits are taken from these options, so the
            // empty path opens nothing; the database is the one opened above.
            var limits = Storage.RecordLimits.From(new AdServerOptions { DatabasePath = "", MaxHitRows = 10 }) with { Keepable = database.Engine.Text };
            var hits = new Storage.HitStore(database, limits);
            var values = new string?[Storage.HouseAdHit.TrackingKeys.Count];
            // The first multiple of SweepEvery above the newest id, and never that id itself. If
            // SweepEvery were 100, a newest id of 2,000 would give (20 + 1) * 100 = 2,100.
            var sweep = (newest / Storage.RecordLimits.SweepEvery + 1) * Storage.RecordLimits.SweepEvery;
            // Stops one id short of the sweep. This counts on each write taking the next id, so
            // nothing else may write hits meanwhile.
            for (var id = newest + 1; id < sweep; id++)
            {
                await hits.RecordAsync(DateTimeOffset.UnixEpoch, "/publi/x.html", values);
            }

            // Each write removed the one row its id put beyond the limit, not the older ones, which wait for the sweep.
            Assert.True(await Count("house_ad_hits") > 10);
            // This write takes the id that sets off the sweep, which removes the old rows in one
            // go.
            await hits.RecordAsync(DateTimeOffset.UnixEpoch, "/publi/x.html", values);
            Assert.Equal(10, await Count("house_ad_hits"));
            // Ten rows ending at the sweep's id begin nine below it, so this shows that the newest
            // ten stayed and not just any ten.
            Assert.Equal(sweep - 9, Convert.ToInt64(await Scalar("SELECT min(id) FROM house_ad_hits")));
        }

        /// <summary>
        /// Convert accepts the count in whatever integer type the database's driver returns.
        /// </summary>
        private async Task<long> Count(string table) => Convert.ToInt64(await Scalar($"SELECT count(*) FROM {table}"));

        // Fresh rows land in the write-ahead log first (itself bounded by SQLite's checkpoints): the file's
        // size counts once they are in it. On PostgreSQL, the table's own size with its indexes.
        private async Task<long> FileSize()
        {
            if (TestDatabase.Postgres)
            {
                return Convert.ToInt64(await Scalar("SELECT pg_total_relation_size('house_ad_hits')"));
            }

            await Scalar("PRAGMA wal_checkpoint(TRUNCATE)");
            return new FileInfo(server.Server.DatabasePath).Length;
        }

        /// <summary>
        /// Opens its own connection for each query, so it sees what has been committed and not a
        /// store's unfinished work.
        /// </summary>
        private async Task<object?> Scalar(string sql)
        {
            await using var connection = TestDatabase.Open(server.Server);
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            return await command.ExecuteScalarAsync();
        }
    }

    [Fact]
    public void A_value_is_cut_between_characters_never_inside_one()
    {
        // The limit of 4 counts UTF-16 units, of which the emoji takes two. In "abc😀" a cut at 4
        // would split the pair, so only 3 units stay; in "ab😀d" the pair ends exactly at 4 and is
        // kept whole.
        var limits = new Storage.RecordLimits(4, 1, 1);

        Assert.Equal("abc", limits.Cap("abc😀"));
        Assert.Equal("ab😀", limits.Cap("ab😀d"));
        Assert.Equal("abcd", limits.Cap("abcd"));
        Assert.Null(limits.Cap(null));
    }

    /// <summary>
    /// Zero reads as a number and fails on its range, while "-5" is already refused as not being a
    /// whole number, hence the different messages.
    /// </summary>
    [Theory]
    [InlineData("--max-hit-rows", "0", "at least 1")]
    [InlineData("--max-ad-request-rows", "-5", "whole number")]
    [InlineData("--max-recorded-value-length", "lots", "whole number")]
    [InlineData("--allow-remote-admin", "yes", "true or false")]
    public void A_limit_or_setting_that_does_not_read_stops_the_start(string option, string value, string message)
    {
        // Only names the folder. The test never creates it, so its absence at the end shows that
        // the refusal came before any file was written.
        var folder = Path.Combine(Path.GetTempPath(), "trazo-adserver-tests", Guid.NewGuid().ToString("N"));

        var e = Assert.Throws<InvalidOperationException>(() =>
            AdServerApp.Build(Program.Options([option, value, "--db", TestDatabase.In(folder)])));

        Assert.Contains(message, e.Message, StringComparison.Ordinal);
        Assert.False(Directory.Exists(folder), "refused before the file was made");
    }

    [Fact]
    public void The_program_reads_its_limits_and_remote_admin_from_the_command_line()
    {
        // Mixes the "--name value" and "--name=value" forms, which must read alike.
        var options = Program.Options(["--max-hit-rows", "7", "--max-ad-request-rows=8", "--max-recorded-value-length", "9", "--allow-remote-admin", "true"]);

        Assert.Equal((7, 8, 9, true), (options.MaxHitRows, options.MaxAdRequestRows, options.MaxRecordedValueLength, options.AllowRemoteAdmin));
        var defaults = Program.Options([]);
        Assert.Equal((20_000, 20_000, 200, false), (defaults.MaxHitRows, defaults.MaxAdRequestRows, defaults.MaxRecordedValueLength, defaults.AllowRemoteAdmin));
    }
}
