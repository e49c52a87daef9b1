/*
 * Supplies the opening HTML of the studio's pages and the hash that lets their stylesheet through
 * the Content-Security-Policy. Head puts Style into the page, and StyleHash is computed from the
 * same constant, which StudioHeaders then names as the sole style source. An edit to the
 * stylesheet therefore changes the page and the policy together, with no hash to update by hand.
 * Head leaves the body element open, so its caller must write the rest and close it.
 */
using System.Security.Cryptography;
using System.Text;

namespace Trazo.AdServer.Endpoints;

/// <summary>The head and style the studio's admin pages share.</summary>
internal static class AdminPage
{
    /// <summary>
    /// The browser hashes the exact text between the style tags, so Head must insert this with
    /// nothing added around it; the blank first and last lines are part of the hashed text. Line
    /// endings count too: a browser turns CRLF into LF before hashing, so the literal has to be
    /// kept with LF. The policy admits this one block and no style attributes, which is why colours
    /// such as the swatches s0 to s7 are classes here and not set on the elements.
    /// </summary>
    private const string Style = """

        body { font-family: system-ui, sans-serif; margin: 1.5rem; color: #222; background: #fff; line-height: 1.4; }
        h1 { font-size: 1.5rem; margin: 0.5rem 0 1rem; }
        h2 { font-size: 1.15rem; margin: 1.5rem 0 0.5rem; }
        table { border-collapse: collapse; font-size: 0.85rem; }
        th, td { border: 1px solid #ccc; padding: 0.25rem 0.5rem; text-align: left; vertical-align: top; }
        th { background: #f3f0ea; position: sticky; top: 0; }
        td.num, th.num { text-align: right; font-variant-numeric: tabular-nums; }
        td.none { color: #666; }
        input { width: 6em; }
        input.wide, select.wide { width: 16em; max-width: 100%; }
        p.error { color: #a00; font-weight: bold; }
        p.saved { color: #065f2c; font-weight: bold; }
        nav ul { list-style: none; margin: 0; padding: 0; display: flex; flex-wrap: wrap; gap: 0.25rem 1rem; align-items: center; }
        nav a[aria-current] { font-weight: bold; color: #222; }
        nav form { display: inline; }
        a { color: #0b4f9c; }
        form.filters { display: flex; flex-wrap: wrap; gap: 0.5rem 1rem; align-items: end; margin: 0.5rem 0 1rem; }
        form.filters label, form.edit label { display: flex; flex-direction: column; font-size: 0.85rem; }
        fieldset { border: 1px solid #ccc; margin: 0.75rem 0; padding: 0.5rem 0.75rem; }
        legend { font-weight: bold; }
        .grid { display: flex; flex-wrap: wrap; gap: 1rem 2rem; align-items: flex-start; }
        .chart { flex: 1 1 520px; min-width: 0; max-width: 760px; }
        .chart svg { width: 100%; height: auto; }
        .numbers { flex: 1 1 320px; min-width: 0; overflow-x: auto; }
        .scroll { overflow-x: auto; max-width: 100%; }
        .legend { font-size: 0.85rem; margin: 0.25rem 0; }
        .swatch { display: inline-block; width: 0.9em; height: 0.9em; margin: 0 0.25em 0 0.75em; vertical-align: -0.1em; }
        .s0 { background: #1f5fa8; } .s1 { background: #c2410c; } .s2 { background: #15803d; } .s3 { background: #7e22ce; }
        .s4 { background: #a16207; } .s5 { background: #0e7490; } .s6 { background: #be185d; } .s7 { background: #4b5563; }
        pre { background: #f6f6f6; padding: 0.5rem; overflow-x: auto; max-width: 100%; white-space: pre-wrap; word-break: break-all; }
        button { padding: 0.2rem 0.7rem; }
        @media (max-width: 600px) { body { margin: 1.5rem 0.6rem; } .chart, .numbers { flex-basis: 100%; } }

        """;

    /// <summary>The style's CSP source ("sha256-..."): the pages' Content-Security-Policy allows this style only.</summary>
    public static readonly string StyleHash = "sha256-" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Style)));

    /// <param name="title">A fixed title of ours (not escaped).</param>
    public static string Head(string title) => $"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{title}</title>
        <style>{Style}</style>
        </head>
        <body>

        """;
}
