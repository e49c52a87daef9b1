/*
 * Checks how long a campaign answer kept under its query string is reused and when a database
 * change replaces it. Some tests ask the fixture's running server over HTTP; others build their
 * own CampaignStore and CampaignAnswers on the same database, to control when changes are checked.
 * Changes are written with WriteAsStudioTool and reach a kept answer only through a check, run by
 * Refresh or by the server itself. The tests share one fixture database and undo nothing, so each
 * change concerns a campaign that no other test here relies on.
 */
using System.Text.Json;
using Microsoft.Extensions.DependencyInjection;
using Trazo.AdServer.Storage;

namespace Trazo.AdServer.Tests;

/// <summary>The campaign answers are kept per query, follow every change written to the file and stay bounded.</summary>
public class CampaignChangeTests(TargetingSeedFixture server) : IClassFixture<TargetingSeedFixture>
{
    // Answered with "top", "mixed", "puzzle" and "world" by the targeting seed.
    private static readonly string Target = CampaignTests.Query("US", "en", "puzzle");

    // One change per table the answer is built from, each flipping one campaign of the answer.
    public static TheoryData<string, string, bool> Changes => new()
    {
        { "UPDATE campaigns SET activa = 0 WHERE id = 'world'", "world", false },
        { "INSERT INTO campaign_countries (campaign_id, country) VALUES ('top', 'ES')", "top", false },
        { "INSERT INTO campaign_languages (campaign_id, language) VALUES ('mixed', 'de')", "mixed", false },
        { "DELETE FROM campaign_categories WHERE campaign_id = 'racing'", "racing", true },
        { "DELETE FROM resources WHERE campaign_id = 'puzzle'", "puzzle", false },
    };

    /// <summary>
    /// The state before the change must be the opposite of sentAfter, so a row proves a flip rather
    /// than a state that held anyway. For example, "top" has no countries and suits everyone until
    /// the ES row narrows it away from the US query, while "racing" loses its only category and
    /// then suits "puzzle" too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public async Task A_change_to_the_campaigns_is_in_the_answer_right_after_the_servers_check(string sql, string campaign, bool sentAfter)
    {
        var answers = server.Server.Services.GetRequiredService<CampaignAnswers>();
        Assert.Equal(!sentAfter, await Sends(campaign));
        Assert.Equal(!sentAfter, await Sends(campaign)); // the kept answer

        server.WriteAsStudioTool(sql);
        // Runs the check at once, so the next request needs no waiting for the server's timer.
        answers.Refresh();

        Assert.Equal(sentAfter, await Sends(campaign));
    }

    [Fact]
    public async Task The_server_checks_for_changes_of_its_own()
    {
        // Besides proving the campaign absent, this request leaves an answer without it for the
        // server to replace.
        Assert.False(await Sends("fresh"));

        // No country, language or category rows, so the campaign suits the query; it needs the
        // Android resource because a campaign left without resources is not sent.
        server.WriteAsStudioTool("""
            INSERT INTO campaigns (id, id_app, nombre, prioridad, activa) VALUES ('fresh', 20, '', 0, 1);
            INSERT INTO resources (campaign_id, position, id, tipo, url, plataforma) VALUES ('fresh', 0, 'fresh-b', 'Banner', 'https://cdn.example.test/fresh.html', 'Android');
            """);

        await server.EventuallyAsync(Target, body => Ids(body).Contains("fresh"));
    }

    [Fact]
    public void An_answer_read_after_a_change_the_check_has_not_seen_is_sent_but_not_kept()
    {
        using var store = new CampaignStore(new AdDatabase(server.Database));
        // The steps below need the stale answers to last until Refresh is called by hand; a
        // timer's check in between would break them.
        using var answers = new CampaignAnswers(store, () => "http://site.test/", TimeProvider.System, TimeSpan.Zero);
        var japan = new CampaignQuery(1, "JP", "ja", [], "Android");
        var france = new CampaignQuery(1, "FR", "fr", [], "Android");
        var kept = answers.ReadAnswer("?pais=JP", japan);
        Assert.Same(kept, answers.Find("?pais=JP"));

        server.WriteAsStudioTool("""
            INSERT INTO campaigns (id, id_app, nombre, prioridad, activa) VALUES ('late', 21, '', 0, 1);
            INSERT INTO campaign_countries (campaign_id, country) VALUES ('late', 'JP');
            INSERT INTO resources (campaign_id, position, id, tipo, url, plataforma) VALUES ('late', 0, 'late-b', 'Banner', 'https://cdn.example.test/late.html', 'Android');
            """);

        // Built from the changed file while the kept answers are still those of before: kept, it would outlive the check.
        Assert.NotNull(answers.ReadAnswer("?pais=FR", france));
        Assert.Null(answers.Find("?pais=FR"));
        // "late" targets JP, so this answer is already out of date, yet it stays until the check.
        Assert.Same(kept, answers.Find("?pais=JP"));

        answers.Refresh();
        Assert.Null(answers.Find("?pais=JP"));
        Assert.Contains("late", Ids(answers.ReadAnswer("?pais=JP", japan)!));
        Assert.NotNull(answers.Find("?pais=JP"));
    }

    [Fact]
    public void Distinct_queries_keep_at_most_the_limit_and_each_kept_answer_is_the_one_built()
    {
        using var store = new CampaignStore(new AdDatabase(server.Database));
        using var answers = new CampaignAnswers(store, () => "http://site.test/", TimeProvider.System, TimeSpan.Zero, maxEntries: 8);

        for (var i = 0; i < 100; i++)
        {
            // Even rounds repeat one ES query under different query strings, odd ones ask for
            // countries C1, C3 and so on; n makes all 100 keys distinct.
            var query = new CampaignQuery(1, i % 2 == 0 ? "ES" : "C" + i, "es", ["puzzle"], "Android");
            var queryString = $"?pais={query.Pais}&n={i}";
            Assert.Equal(store.ReadAnswer(query, "http://site.test/"), answers.ReadAnswer(queryString, query));
            Assert.InRange(answers.Count, 0, 8);
            // Whether a given answer is still kept is left open; if it is, it must equal a fresh
            // build.
            if (answers.Find(queryString) is { } kept)
            {
                Assert.Equal(store.ReadAnswer(query, "http://site.test/"), kept);
            }
        }

        // The prefix puts the string 11 characters over MaxLength: it is still answered, but not
        // kept.
        var longQuery = "?pais=ES&x=" + new string('x', QueryStringAnswers.MaxLength);
        Assert.NotNull(answers.ReadAnswer(longQuery, new CampaignQuery(1, "ES", "es", [], "Android")));
        Assert.Null(answers.Find(longQuery));
    }

    private async Task<bool> Sends(string campaign) => Ids(await server.Http.GetStringAsync(Target)).Contains(campaign);

    private static List<string> Ids(string body) => GameClientReading.CampaignIds(JsonDocument.Parse(body).RootElement);

    private static List<string> Ids(byte[] body) => GameClientReading.CampaignIds(JsonDocument.Parse(body).RootElement);
}
