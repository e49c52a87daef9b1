using System.Globalization;
using System.Text;
using Trazo.AdServer.Storage;
using Microsoft.AspNetCore.Http;
using System.Data;
using System.Data.Common;

namespace Trazo.AdServer.Studio;

/// <summary>
/// The filters every data page takes from its query: <c>app</c>, <c>country</c> (empty: all) and the day
/// range <c>from</c>..<c>to</c> (UTC days, <c>yyyy-MM-dd</c>; by default the last 14 days). The texts are
/// as the database keeps them (<see cref="DatabaseEngine.Text"/>), so a filter finds what the same text stored
/// on either engine.
/// </summary>
internal sealed record ConsoleFilter(string? App, string? Country, string From, string To)
{
    public const int DefaultDays = 14;
    public const int MaxDays = 3660;

    public static ConsoleFilter Read(HttpRequest request, TimeProvider clock, Func<string?, string?> keepable, out string? problem)
    {
        problem = null;
        var today = DateOnly.FromDateTime(clock.GetUtcNow().UtcDateTime);
        var to = Day(request.Query["to"].ToString()) ?? today;
        var from = Day(request.Query["from"].ToString()) ?? to.AddDays(1 - DefaultDays);
        if (request.Query["from"].ToString() is { Length: > 0 } f && Day(f) is null
            || request.Query["to"].ToString() is { Length: > 0 } t && Day(t) is null)
        {
            problem = "A day did not read (yyyy-mm-dd); the default range is shown.";
        }

        if (from > to)
        {
            (from, to) = (to, from);
        }

        if (to.DayNumber - from.DayNumber >= MaxDays)
        {
            from = to.AddDays(1 - MaxDays);
        }

        var app = keepable(request.Query["app"].ToString().Trim())!;
        var country = keepable(request.Query["country"].ToString().Trim().ToUpperInvariant())!;
        return new ConsoleFilter(app.Length == 0 ? null : app, country.Length == 0 ? null : country, Text(from), Text(to));
    }

    /// <summary>The days of the range, oldest first.</summary>
    public IReadOnlyList<string> Days()
    {
        var days = new List<string>();
        for (var d = DateOnly.ParseExact(From, "yyyy-MM-dd", CultureInfo.InvariantCulture); Text(d).CompareTo(To) <= 0; d = d.AddDays(1))
        {
            days.Add(Text(d));
        }

        return days;
    }

    /// <summary>The condition on a counter table's <c>day</c>, <c>app</c> and <c>country</c> that <see cref="Bind"/> fills in.</summary>
    public const string Where = "day BETWEEN @from AND @to AND (@app IS NULL OR app = @app) AND (@country IS NULL OR country = @country)";

    /// <summary>Binds <c>@from</c>, <c>@to</c>, <c>@app</c> and <c>@country</c> (null: every value).</summary>
    public void Bind(DbCommand command)
    {
        command.Add("@from", From);
        command.Add("@to", To);
        command.Add("@app", (object?)App ?? DBNull.Value);
        command.Add("@country", (object?)Country ?? DBNull.Value);
    }

    /// <summary>The query string of these filters, for links to the same view (its JSON, another page).</summary>
    public string Query(string? extra = null)
    {
        var q = new StringBuilder("?from=").Append(From).Append("&to=").Append(To);
        if (App is not null)
        {
            q.Append("&app=").Append(Uri.EscapeDataString(App));
        }

        if (Country is not null)
        {
            q.Append("&country=").Append(Uri.EscapeDataString(Country));
        }

        return extra is null ? q.ToString() : q.Append('&').Append(extra).ToString();
    }

    /// <summary>The filter form, with the apps and countries the data knows as choices.</summary>
    public void Form(StringBuilder page, string action, IReadOnlyList<string> apps, IReadOnlyList<string> countries, string? more = null)
    {
        var html = ConsoleLayout.Html;
        page.Append("<form class=\"filters\" method=\"get\" action=\"/").Append(action).Append("\" aria-label=\"Filters\">\n")
            .Append("<label>App<select name=\"app\"><option value=\"\">all apps</option>");
        foreach (var app in apps)
        {
            page.Append("<option").Append(app == App ? " selected" : "").Append('>').Append(html.Encode(app)).Append("</option>");
        }

        page.Append("</select></label>\n<label>Country<select name=\"country\"><option value=\"\">all countries</option>");
        foreach (var country in countries)
        {
            page.Append("<option").Append(country == Country ? " selected" : "").Append('>').Append(html.Encode(country)).Append("</option>");
        }

        page.Append("</select></label>\n")
            .Append("<label>From<input type=\"date\" name=\"from\" value=\"").Append(From).Append("\"></label>\n")
            .Append("<label>To<input type=\"date\" name=\"to\" value=\"").Append(To).Append("\"></label>\n")
            .Append(more ?? "")
            .Append("<button type=\"submit\">Show</button>\n</form>\n");
    }

    private static DateOnly? Day(string text) =>
        DateOnly.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    private static string Text(DateOnly d) => d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
