/*
 * Exercises the reports endpoint from outside: what it accepts, what it refuses and with which
 * status, and what ends up in the database. Bodies come from the ReportBatches helpers, and the
 * malformed ones are mostly valid batches with one value changed. The tests share one server and
 * its database, so they use fresh batch ids and, where they read the tables directly, look only at
 * rows of their own id.
 */
using System.Text;
using System.Text.Json;
using static Trazo.AdServer.Tests.ReportBatches;

namespace Trazo.AdServer.Tests;

/// <summary><c>POST reports</c> over loopback: batches stored once, malformed ones refused naming the field, caps.</summary>
public class ReportIngestionTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// The result has 34 characters, letters, digits and a hyphen, so it fits the id pattern that
    /// the malformed-batch test checks before its retry.
    /// </summary>
    private static string NewId() => "b-" + Guid.NewGuid().ToString("N");

    [Fact]
    public async Task A_batch_is_stored_once_however_often_it_is_sent_and_unknown_kinds_are_skipped()
    {
        var id = NewId();
        // Five reports go in: the one of kind future is skipped and the other four are accepted.
        var body = Batch(id, string.Join(",", Ad("admob", "banner", "request", 40), Ad("admob", "banner", "fill"),
            """{"kind":"future","time":1}""", Walk("banner", 0, 1, "filled"), Analytics("Nivel_000_v_1_0")), install: "once-" + id);

        var (status, first) = await PostAsync(server.Http, body);
        // The four repeats are posted at the same time, so the duplicate check is also tried under
        // concurrent requests.
        var again = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => PostAsync(server.Http, body)));

        Assert.Equal(200, status);
        Assert.Equal(4, first.GetProperty("accepted").GetInt32());
        Assert.False(first.GetProperty("duplicate").GetBoolean());
        Assert.Equal(1, first.GetProperty("skipped").GetInt32());
        Assert.All(again, a =>
        {
            Assert.Equal(200, a.Status);
            Assert.True(a.Body.GetProperty("duplicate").GetBoolean());
            Assert.Equal(0, a.Body.GetProperty("accepted").GetInt32());
        });
        using var connection = TestDatabase.Open(server.Server);
        using var command = connection.CreateCommand();
        // The answers alone could hide a double write, so the rows are counted too: four reports
        // and one batch after five posts.
        command.CommandText = "SELECT (SELECT count(*) FROM reports WHERE batch = @id), (SELECT count(*) FROM report_batches WHERE id = @id)";
        Storage.DbCommands.Add(command, "@id", id);
        using var reader = command.ExecuteReader();
        reader.Read();
        Assert.Equal((4L, 1L), (reader.GetInt64(0), reader.GetInt64(1)));
    }

    /// <summary>
    /// Each pair is a body and the path of the field the refusal must name, with reports indexed
    /// from 0: a bad event in the second report gives reports[1].event. A served step of 3 is
    /// refused because that walk has only two steps. The Replace calls must match Batch's output
    /// exactly; if its spelling changes, they replace nothing and the body stays valid.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "{", "body" },
        { "[]", "body" },
        { Batch("short", ""), "batch" },
        { Batch("has space in it", ""), "batch" },
        { Batch(NewId(), "").Replace("\"app\":\"1\",", ""), "app" },
        { Batch(NewId(), "").Replace("\"install\":\"install-a\"", "\"install\":5"), "install" },
        { Batch(NewId(), "").Replace($"\"sent\":{Noon}", "\"sent\":\"soon\""), "sent" },
        { Batch(NewId(), "").Replace("\"reports\":[]", "\"reports\":{}"), "reports" },
        { Batch(NewId(), "7"), "reports[0]" },
        { Batch(NewId(), Ad("admob", "banner", "request") + "," + Ad("admob", "banner", "explode")), "reports[1].event" },
        { Batch(NewId(), Ad("admob", "video", "request")), "reports[0].format" },
        { Batch(NewId(), Ad("admob", "banner", "request", latency: -3)), "reports[0].latency_ms" },
        { Batch(NewId(), Ad("admob", "banner", "request", time: 12)), "reports[0].time" },
        { Batch(NewId(), Ad("", "banner", "request")), "reports[0].network" },
        { Batch(NewId(), Analytics("")), "reports[0].name" },
        { Batch(NewId(), Walk("banner", 0, 3, "nofill", "filled")), "reports[0].served_step" },
        { Batch(NewId(), Walk("banner", 0, 1, "maybe")), "reports[0].steps[0].answer" },
        { Batch(NewId(), Walk("appopen", 0, 1, "filled")), "reports[0].format" },
        { Batch(NewId(), $$"""{"kind":"dropped","time":{{Noon}},"count":-1}"""), "reports[0].count" },
        { Batch(NewId(), $$"""{"kind":"dropped","time":{{Noon}}}"""), "reports[0].count" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public async Task A_malformed_batch_is_refused_naming_the_field_and_stores_nothing(string body, string field)
    {
        // The id is taken from the raw text because some bodies are not valid JSON. Without a
        // match it is empty, and the retry below is skipped.
        var id = System.Text.RegularExpressions.Regex.Match(body, "\"batch\":\"([^\"]*)\"").Groups[1].Value;

        var (status, answer) = await PostAsync(server.Http, body);

        Assert.Equal(400, status);
        Assert.Equal(field, answer.GetProperty("field").GetString());
        Assert.StartsWith(field + ":", answer.GetProperty("error").GetString());
        // Only a well-formed id can be retried; "short" has 5 characters and "has space in it"
        // contains spaces, so both would be refused again.
        if (System.Text.RegularExpressions.Regex.IsMatch(id, "^[A-Za-z0-9-]{8,64}$"))
        {
            // Refused whole: the same id sent right afterwards is a new batch.
            var (_, retry) = await PostAsync(server.Http, Batch(id, Ad("admob", "banner", "request")));
            Assert.False(retry.GetProperty("duplicate").GetBoolean());
        }
    }

    [Fact]
    public async Task Batches_over_the_caps_are_refused_with_413()
    {
        // One report over the limit. At about 110 bytes each, the body stays near 110 KB, so it is
        // the count that gets it refused.
        var many = Batch(NewId(), string.Join(",", Enumerable.Repeat(Ad("admob", "banner", "request"), 1001)));
        // A single report whose name alone fills 1 MiB, so here only the size can be the cause.
        var big = Batch(NewId(), Analytics(new string('x', 1024 * 1024)));
        using var chunked = new HttpRequestMessage(HttpMethod.Post, "reports")
        {
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big))),
        };
        // StreamContent sets no content type of its own, unlike the StringContent used by
        // PostAsync.
        chunked.Content.Headers.ContentType = new("application/json");

        Assert.Equal(413, (await PostAsync(server.Http, many)).Status);
        Assert.Equal(413, (await PostAsync(server.Http, big)).Status);
        Assert.Equal(413, (int)(await server.Http.SendAsync(chunked)).StatusCode); // no length announced: cut while read
        // Exactly 1000 reports still pass, which pins the limit from below.
        Assert.Equal(200, (await PostAsync(server.Http, Batch(NewId(), string.Join(",", Enumerable.Repeat(Ad("admob", "banner", "request"), 1000))))).Status);
    }

    [Fact]
    public async Task Reports_are_open_to_the_game_without_sign_in_and_values_are_cut_to_the_record_limit()
    {
        // A plain client without the session cookie that the fixture's own client carries.
        using var game = new HttpClient { BaseAddress = server.BaseAddress };
        var id = NewId();
        var (status, _) = await PostAsync(game, Batch(id, Ad("admob", "banner", "show_failed", error: new string('e', 500))));

        Assert.Equal(200, status);
        using var connection = TestDatabase.Open(server.Server);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT length(error) FROM reports WHERE batch = @id";
        Storage.DbCommands.Add(command, "@id", id);
        // The 500 characters sent are stored as 200. Converting first lets the check hold whether
        // the engine returns a 32-bit or a 64-bit integer.
        Assert.Equal(200L, Convert.ToInt64(command.ExecuteScalar()));
    }
}
