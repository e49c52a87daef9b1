using System.Text.Json;
using Trazo.Platform.WebView;

namespace Trazo.Desktop.WebView;

/// <summary>
/// The page's side of the message channel to the game: the binding it posts through, the script
/// every document gets before its own, and the reading of what it posts.
/// </summary>
internal static class PageBridge
{
    /// <summary>The browser binding the script posts through; removed from the page before its scripts run.</summary>
    public const string FunctionName = "__trazoPostMessage";

    // Runs before every document's own scripts: the message channel, and no pop-up windows (links
    // meant for a new window open in the view itself, under its address rule).
    public static readonly string Script = $$"""
        (function () {
          var send = window.{{FunctionName}};
          // Only the frozen object below reaches the game.
          delete window.{{FunctionName}};
          // The game passes {{PageMessageLimiter.DefaultPerSecond}} a second; the excess is dropped here, before it
          // crosses to the game, and only its count goes, with the next message that passes.
          // Taken before the page's scripts run, so a page cannot change them under the bridge.
          var clock = Date.now.bind(Date), stringify = JSON.stringify, str = String;
          var start = -Infinity, passed = 0, dropped = 0;
          var post = function (t) {
            var now = clock();
            if (now - start >= 1000) { start = now; passed = 0; }
            if (passed >= {{PageMessageLimiter.DefaultPerSecond}}) { dropped++; return; }
            passed++;
            var m = { type: 'trazo', text: str(t) };
            if (dropped > 0) { m.dropped = dropped; dropped = 0; }
            send(stringify(m));
          };
          Object.defineProperty(window, '{{WebViewBridge.ObjectName}}', { value: Object.freeze({ postMessage: post }) });
          Object.defineProperty(window, 'open', { value: function () { return null; }, writable: false, configurable: false });
          var same = function (e) {
            var el = e.target && e.target.closest ? e.target.closest('a[target], area[target], form[target]') : null;
            if (el && el.target !== '_self') el.target = '_self';
          };
          document.addEventListener('click', same, true);
          document.addEventListener('submit', same, true);
        })();
        """;

    // The bridge sends {"type":"trazo","text":...,"dropped":n}: JSON, as PuppeteerSharp reads every
    // binding's payload; "dropped" counts what the page held back since its last message.
    public static string? Text(string? payload, out int dropped)
    {
        dropped = 0;
        try
        {
            using var json = JsonDocument.Parse(payload ?? "");
            var root = json.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            if (root.TryGetProperty("dropped", out var d) && d.ValueKind == JsonValueKind.Number && d.TryGetInt32(out var n) && n > 0) dropped = n;
            return root.TryGetProperty("text", out var t) && t.ValueKind == JsonValueKind.String ? t.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
