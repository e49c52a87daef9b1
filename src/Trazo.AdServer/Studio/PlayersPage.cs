/*
 * Writes the players page from a PlayersData already read: the filter form with an SDK choice, an
 * explanation, the JSON link, then two charts, each with its table. The level funnel sets distinct
 * installs, counted over all SDKs, beside completions from the chosen SDK. The second chart splits
 * each day's installs into new and returning.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Trazo.AdServer.Studio;

/// <summary>The players page: where players stop (the level funnel) and who comes back (installs per day).</summary>
internal static class PlayersPage
{
    public static void Render(HttpContext context, StringBuilder page, PlayersData data, Choices choices)
    {
        var html = ConsoleLayout.Html;
        // Built here as finished markup, so each SDK name, which comes from stored reports, is
        // encoded as it is added.
        var sdkSelect = new StringBuilder("<label>Analytics SDK<select name=\"sdk\">");
        foreach (var sdk in data.Sdks)
        {
            sdkSelect.Append("<option").Append(sdk == data.Sdk ? " selected" : "").Append('>').Append(html.Encode(sdk)).Append("</option>");
        }

        sdkSelect.Append("</select></label>\n");
        // With no SDK in the filtered data the form gets no SDK choice; data.Sdk is then null too,
        // which the text and link below allow for.
        data.Filter.Form(page, ConsolePaths.Players, choices.Apps, choices.Countries, data.Sdks.Count > 0 ? sdkSelect.ToString() : null);
        page.Append("<p>From the level events the game sends (").Append("<code>Nivel_</code>, <code>Intentos_nvl_</code>, <code>AyudaNivel_</code>")
            .Append("). Levels count from 0. Completions and hint events are those sent to ")
            .Append(data.Sdk is null ? "an analytics SDK" : html.Encode(data.Sdk))
            .Append("; a hint sends one event per hint marker it shows, so the events of one level within a second of each other are one hint used.</p>\n");
        // Carries the chosen SDK along, so that the JSON is asked for with the same choice as the
        // page.
        DataPages.JsonLink(page, ConsolePaths.Players, data.Filter, data.Sdk is null ? null : "sdk=" + Uri.EscapeDataString(data.Sdk));

        // Only levels with stored counts have a row, so neighbouring bars need not be consecutive
        // levels.
        var levels = data.Levels.Select(l => l.Level.ToString(CultureInfo.InvariantCulture)).ToList();
        var funnel = new List<ChartSeries>
        {
            new("players reaching the level", data.Levels.Select(l => (double?)l.Players).ToList()),
            new("completions", data.Levels.Select(l => (double?)l.Completions).ToList()),
        };
        // Not stacked: players and completions count different things, so their sum would mean
        // nothing. Another SDK changes the completions but not the players.
        DataPages.ChartWithTable(page, "Level funnel",
            SvgChart.Bars("level-funnel", "Players reaching each level, and its completions", levels, funnel, "players", stacked: false),
            SvgChart.Legend(funnel),
            p => ConsoleLayout.Table(p, "Per level", ["level", "players reaching it", "completions", "hints used", "hint events", "failed strokes"],
                data.Levels.Select(l => (IReadOnlyList<object?>)[l.Level, l.Players, l.Completions, l.HintsUsed, l.HintEvents, l.FailedStrokes])));

        // Unlike the levels, every day of the filter has an entry, with zeros where no install was
        // seen.
        var days = data.Installs.Select(d => d.Day).ToList();
        var installs = new List<ChartSeries>
        {
            new("new installs", data.Installs.Select(d => (double?)d.New).ToList()),
            new("returning installs", data.Installs.Select(d => (double?)d.Returning).ToList()),
        };
        // Stacked because no install is both new and returning on one day: 3 new and 5 returning
        // make a bar of 8.
        DataPages.ChartWithTable(page, "New and returning installs",
            SvgChart.Bars("installs-per-day", "New and returning installs per day", days, installs, "installs", stacked: true),
            SvgChart.Legend(installs),
            p => ConsoleLayout.Table(p, "Installs per day", ["day", "new", "returning"],
                data.Installs.Select(d => (IReadOnlyList<object?>)[d.Day, d.New, d.Returning])));
    }
}
