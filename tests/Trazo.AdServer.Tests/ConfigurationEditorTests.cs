/*
 * Drives the console's configuration and campaign forms over HTTP and checks the effect through
 * the addresses the game reads. FormAsync turns the rendered edit form into the fields a browser
 * would submit, a test replaces a few of them, and PostAsync sends the result back. The tests
 * share one server and database through the class fixture, so a refused post must leave app 1's
 * answer unchanged, and the test that saves app 1 ends by restoring the original answer.
 */
using System.Text.RegularExpressions;

namespace Trazo.AdServer.Tests;

/// <summary>The console's configuration editor over loopback: the game's reading rules, the answer, history and going back.</summary>
public class ConfigurationEditorTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>The editor's form of app 1 as the page fills it, with the given fields replaced.</summary>
    private Task<Dictionary<string, string>> FormAsync(params (string Name, string Value)[] changes) => FormAsync(server.Http, changes);

    /// <summary>The editor's form of app 1 as a signed-in <paramref name="http"/> gets it, with the given fields replaced.</summary>
    public static async Task<Dictionary<string, string>> FormAsync(HttpClient http, params (string Name, string Value)[] changes)
    {
        var page = await http.GetStringAsync("console/configuration?app=1");
        // Cutting to the edit form keeps inputs elsewhere on the page out of the result. If the
        // page has no such form, for instance because the client is not signed in, IndexOf gives
        // -1 and the range throws here.
        var form = page[page.IndexOf("<form class=\"edit\"", StringComparison.Ordinal)..];
        form = form[..form.IndexOf("</form>", StringComparison.Ordinal)];
        // The pattern needs name to stand before value inside the tag. Names and values are
        // decoded because the page holds them HTML-encoded while a form post carries the plain
        // text. Two inputs of the same name would make ToDictionary throw.
        var fields = Regex.Matches(form, "<input[^>]*name=\"([^\"]+)\"[^>]*value=\"([^\"]*)\"").ToDictionary(
            m => System.Net.WebUtility.HtmlDecode(m.Groups[1].Value), m => System.Net.WebUtility.HtmlDecode(m.Groups[2].Value));
        // An option without a value attribute submits its text, so the text of the selected option
        // becomes the field's value. The dot does not match a line break, so a select and its
        // selected option have to be on one line.
        foreach (Match m in Regex.Matches(form, "<select name=\"([^\"]+)\">.*?<option selected>([^<]+)</option>"))
        {
            fields[System.Net.WebUtility.HtmlDecode(m.Groups[1].Value)] = m.Groups[2].Value;
        }

        // A browser sends a checkbox only when it is ticked, so an unticked one stays out of the
        // dictionary instead of getting an empty value.
        foreach (Match m in Regex.Matches(form, "<input type=\"checkbox\"[^>]*name=\"([^\"]+)\" checked"))
        {
            fields[System.Net.WebUtility.HtmlDecode(m.Groups[1].Value)] = "on";
        }

        // Stands for the pressed button. It is set before the changes are applied, so a caller can
        // pass ("action", "preview") and have that win.
        fields["action"] = "save";
        foreach (var (name, value) in changes)
        {
            fields[name] = value;
        }

        return fields;
    }

    /// <summary>
    /// Posts the form as the signed-in studio. The client follows redirects, so an accepted save
    /// comes back as 200 with the editor page, while a refusal keeps its own status and lists the
    /// errors in the body.
    /// </summary>
    private async Task<(int Status, string Body)> PostAsync(Dictionary<string, string> form)
    {
        using var response = await server.Http.PostAsync("console/configuration", new FormUrlEncodedContent(form));
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Each row holds the field to replace, the bad value and the name the refusal must give. The
    /// last two names differ when one element of a list is at fault: "90, soon" fails at its second
    /// element, so tiempo_entre_inters[1] is named. An id ending in -0 is refused because the
    /// client subtracts 1 from the last piece and would get index -1; "Trazo-Interstitial" ends in
    /// no number at all.
    /// </summary>
    public static TheoryData<string, string, string> ReadAsZero => new()
    {
        { "tiempo_entre_inter", "abc", "tiempo_entre_inter" },
        { "tiempo_entre_inter", "0", "tiempo_entre_inter" },
        { "tiempo_entre_inter", "", "tiempo_entre_inter" },
        { "tiempo_entre_inter", "0x5A", "tiempo_entre_inter" },
        { "tiempo_entre_inter", "12.5", "tiempo_entre_inter" },
        { "tiempo_entre_inters", "90, soon", "tiempo_entre_inters[1]" },
        { "ubicaciones[0].id_ubicacion", "Trazo-Banner-720x90px-0", "ubicaciones[0].id_ubicacion" },
        { "ubicaciones[1].id_ubicacion", "Trazo-Interstitial", "ubicaciones[1].id_ubicacion" },
        { "ubicaciones[0].resolucion_ubicacion", "0x90px", "ubicaciones[0].resolucion_ubicacion" },
        { "ubicaciones[0].orden_redes", "", "ubicaciones[0].orden_redes" },
        { "ubicaciones[0].orden_redes", "Admob, Facebook", "ubicaciones[0].orden_redes" },
        { "categories", "puzzle, , casual", "categories[1]" },
    };

    [Theory]
    [MemberData(nameof(ReadAsZero))]
    public async Task A_value_the_game_would_misread_is_refused_naming_the_field(string name, string value, string field)
    {
        var before = await server.Http.GetStringAsync("get_app_cliente?id=1&version=1&user=admin");

        var (status, body) = await PostAsync(await FormAsync((name, value)));

        Assert.Equal(400, status);
        // HtmlEncode leaves square brackets as they are, while the page may write them as
        // entities. Both sides are brought to the entity form, so the comparison holds either way.
        Assert.Contains($"<li><code>{System.Net.WebUtility.HtmlEncode(field).Replace("[", "&#x5B;").Replace("]", "&#x5D;")}</code>", body.Replace("[", "&#x5B;").Replace("]", "&#x5D;"));
        Assert.Equal(before, await server.Http.GetStringAsync("get_app_cliente?id=1&version=1&user=admin"));
    }

    [Fact]
    public async Task A_saved_change_is_in_the_next_answer_and_going_back_restores_the_earlier_one()
    {
        var original = await server.Http.GetStringAsync("get_app_cliente?id=1&version=1&user=admin");
        var preview = await PostAsync(await FormAsync(("ubicaciones[0].orden_redes", "unity, Nuestra"), ("action", "preview")));
        Assert.Equal(200, preview.Status);
        // The lower-case "unity" typed into the form comes out as "Unity", so the editor matches
        // network names without regard to case and writes its own spelling into the answer.
        Assert.Contains("&quot;orden_redes&quot;:[&quot;Unity&quot;,&quot;Nuestra&quot;]", preview.Body);
        Assert.Equal(original, await server.Http.GetStringAsync("get_app_cliente?id=1&version=1&user=admin")); // a preview saves nothing

        var (status, _) = await PostAsync(await FormAsync(("ubicaciones[0].orden_redes", "unity, Nuestra"), ("tiempo_entre_inter", "45")));
        Assert.Equal(200, status); // followed the 303 back to the editor

        // At once, not after the next periodic check: the editor rebuilds the kept answers.
        var changed = GameClientReading.Configuration(await server.Http.GetStringAsync("get_app_cliente?id=1&version=1&user=admin"));
        Assert.Equal(45, changed.GetProperty("tiempo_entre_inter").GetInt32());
        Assert.Equal(["Unity", "Nuestra"], changed.GetProperty("ubicaciones")[0].GetProperty("orden_redes").EnumerateArray().Select(e => e.GetString()));

        var history = await server.GetJsonAsync("console/history.json?subject=app:1");
        var versions = history.EnumerateArray().ToList();
        // The history lists the newest version first: index 0 is the save just made by the studio,
        // index 1 the version the server recorded before it. The id of index 1 is what the
        // roll-back below posts.
        Assert.Equal(["studio", "server"], versions.Take(2).Select(v => v.GetProperty("who").GetString()));
        Assert.Contains("\"tiempo_entre_inter\":45", versions[0].GetProperty("version").GetString());

        // This form is put together by hand instead of being read from a page, so the token has to
        // be fetched and added here.
        using var back = await server.Http.PostAsync("console/history/roll-back", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["version"] = versions[1].GetProperty("id").GetInt64().ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["admin_token"] = await server.PageTokenAsync(),
        }));
        Assert.Equal(200, (int)back.StatusCode);
        Assert.Equal(original, await server.Http.GetStringAsync("get_app_cliente?id=1&version=1&user=admin"));
        Assert.Equal($"back to version {versions[1].GetProperty("id").GetInt64()}",
            (await server.GetJsonAsync("console/history.json?subject=app:1"))[0].GetProperty("note").GetString());
    }

    [Fact]
    public async Task A_campaign_edit_changes_the_campaign_answer_and_a_bad_resource_is_refused()
    {
        // The query matches the campaign's country, language, category and platform as the form
        // below sends them, so whether the campaign appears depends on its being active.
        const string Query = "get_campanas_cliente?pais=ES&idioma=es&categorias[]=puzzle&plataforma=Android&user=admin&id=1&version=1";
        Assert.Contains("cmp-mosaico-es", await server.Http.GetStringAsync(Query));
        var form = new Dictionary<string, string>
        {
            ["admin_token"] = await server.PageTokenAsync(), ["original"] = "cmp-mosaico-es", ["id"] = "cmp-mosaico-es", ["id_app"] = "2",
            ["nombre"] = "Mosaico", ["prioridad"] = "20", ["paises"] = "ES", ["idiomas"] = "es", ["categorias"] = "puzzle",
            ["resources"] = "1", ["recursos[0].id"] = "mosaico-banner", ["recursos[0].tipo"] = "Banner",
            ["recursos[0].url"] = "publi/campanas/mosaico/banner.html", ["recursos[0].plataforma"] = "Android", ["action"] = "save",
        };

        using var inactive = await server.Http.PostAsync("console/campaigns", new FormUrlEncodedContent(form)); // "activa" left unchecked
        Assert.Equal(200, (int)inactive.StatusCode);
        Assert.DoesNotContain("cmp-mosaico-es", await server.Http.GetStringAsync(Query));

        // With activa ticked again, an accepted save could bring the campaign back into the
        // answer. Its absence at the end therefore shows that the refused form stored nothing.
        form["activa"] = "on";
        form["id_app"] = "zero";
        form["recursos[0].url"] = "/etc/passwd";
        using var refused = await server.Http.PostAsync("console/campaigns", new FormUrlEncodedContent(form));
        var body = await refused.Content.ReadAsStringAsync();
        Assert.Equal(400, (int)refused.StatusCode);
        // Both faults are expected in the same reply, so checking must go on after the first bad
        // field.
        Assert.Contains("<code>id_app</code>", body);
        Assert.Contains("the url must be absolute http(s) or a plain site path", body);
        Assert.DoesNotContain("cmp-mosaico-es", await server.Http.GetStringAsync(Query));
    }
}
