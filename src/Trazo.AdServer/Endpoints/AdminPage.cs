using System.Security.Cryptography;
using System.Text;

namespace Trazo.AdServer.Endpoints;

/// <summary>The head and style the studio's admin pages share.</summary>
internal static class AdminPage
{
    private const string Style = """

        body { font-family: system-ui, sans-serif; margin: 1.5rem; color: #222; }
        table { border-collapse: collapse; font-size: 0.85rem; }
        th, td { border: 1px solid #ccc; padding: 0.25rem 0.5rem; text-align: left; vertical-align: top; }
        th { background: #f3f0ea; position: sticky; top: 0; }
        td.none { color: #aaa; }
        input { width: 6em; }
        p.error { color: #a00; font-weight: bold; }

        """;

    /// <summary>The style's CSP source ("sha256-..."): the pages' Content-Security-Policy allows this style only.</summary>
    public static readonly string StyleHash = "sha256-" + Convert.ToBase64String(SHA256.HashData(Encoding.UTF8.GetBytes(Style)));

    /// <param name="title">A fixed title of ours (not escaped).</param>
    public static string Head(string title) => $"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <title>{title}</title>
        <style>{Style}</style>
        </head>
        <body>

        """;
}
