/*
 * Appends one labelled input at a time to a page being built, with name, label and value encoded
 * as HTML. Both methods derive the id through IdOf, which ties each label to its input.
 */
using System.Text;

namespace Trazo.AdServer.Studio;

/// <summary>The editors' labelled inputs; ids are made from the field's name after a prefix unique to its form.</summary>
internal static class FormFields
{
    public static void Text(StringBuilder page, string idPrefix, string name, string label, string value, string? inputMode = null)
    {
        var html = ConsoleLayout.Html;
        var id = idPrefix + IdOf(name);
        page.Append("<label for=\"").Append(id).Append("\">").Append(html.Encode(label)).Append("<input id=\"").Append(id).Append("\" class=\"wide\" name=\"")
            .Append(html.Encode(name)).Append("\" value=\"").Append(html.Encode(value)).Append('"')
            .Append(inputMode is null ? "" : " inputmode=\"" + inputMode + "\"").Append("></label>\n");
    }

    /// <summary>
    /// A browser sends nothing for an unticked box, so whatever reads the form must take a missing
    /// name as off.
    /// </summary>
    public static void Check(StringBuilder page, string idPrefix, string name, string label, bool on)
    {
        var id = idPrefix + IdOf(name);
        page.Append("<p><input type=\"checkbox\" id=\"").Append(id).Append("\" name=\"").Append(ConsoleLayout.Html.Encode(name)).Append('"')
            .Append(on ? " checked" : "").Append("> <label for=\"").Append(id).Append("\">").Append(ConsoleLayout.Html.Encode(label)).Append("</label></p>\n");
    }

    /// <summary>
    /// The name "a.b[0]" gives "a-b-0-". Names differing only in replaced characters, such as "a.b"
    /// and "a-b", share an id, so they must not meet under one prefix.
    /// </summary>
    private static string IdOf(string name) =>
        new(name.Select(c => char.IsAsciiLetterOrDigit(c) || c == '_' ? c : '-').ToArray());
}
