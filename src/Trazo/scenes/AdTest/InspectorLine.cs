/*
 * Turns the logged ad requests into the coloured text rows of the inspector. For walks the
 * requests and builds each row from the public text helpers, which pick the words, and the private
 * colour helpers, which pick the matching colour. Nothing is cached: a row is a snapshot, so an
 * answer that arrives later shows only after For runs again.
 */
using Trazo.Ads.Core;
using Trazo.Engine;
using Trazo.Engine.Widgets;
using Trazo.Gameplay;
using Trazo.Ui;

namespace Trazo.Scenes.AdTest;

/// <summary>One text row of the ad inspector, in the system language.</summary>
public sealed record InspectorLine(string Text, Color Color)
{
    private static readonly Color HeaderColor = Style.InkLight;
    /// <summary>
    /// Answers and ends share this palette, so a colour keeps its meaning in both kinds of row.
    /// </summary>
    private static readonly Color Good = Color.Hex("#7BE0A0");
    private static readonly Color Passing = Color.Hex("#F2C879");
    private static readonly Color Bad = Color.Hex("#FF8A70");
    private static readonly Color Waiting = Color.Hex("#A9B6C2");

    /// <summary>Rows of every request, newest first: a heading, one row per network asked, then the end.</summary>
    public static List<InspectorLine> For(Game game, IReadOnlyList<AdRequestRecord> requests)
    {
        var lines = new List<InspectorLine>();
        // The log keeps its oldest request first, so counting down puts the newest on top.
        for (var i = requests.Count - 1; i >= 0; i--)
        {
            var p = requests[i];
            // The time is formatted in UTC, not the device's zone: a Time of 3661 gives
            // "01:01:01".
            var hour = DateTimeOffset.FromUnixTimeSeconds(p.Time).ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
            // The start-up ad has no placement of its own.
            var placement = p.Kind == AdKind.AppOpen ? "" : " " + p.Index;
            lines.Add(new InspectorLine($"#{p.Number} {KindName(game, p.Kind)}{placement}   {hour}", HeaderColor));
            // Positions count from 0 and are shown from 1. Rows keep the order of asking, and a
            // network asked twice gets two rows.
            foreach (var r in p.Networks)
                lines.Add(new InspectorLine($"   {r.Position + 1}. {r.Network}: {AnswerText(game, r.Answer)}", AnswerColor(r.Answer)));
            // Added even while the request is open, so a request takes two rows plus one per
            // network asked: three networks make five rows.
            lines.Add(new InspectorLine("   => " + EndText(game, p), EndColor(p.End)));
        }
        return lines;
    }

    /// <summary>
    /// AppOpen has no case of its own and takes the default, the start-up ad text.
    /// </summary>
    public static string KindName(Game game, AdKind kind) => GameLanguage.Pick(game, kind switch
    {
        AdKind.Banner => AdTestTexts.KindBanner,
        AdKind.Interstitial => AdTestTexts.KindInterstitial,
        AdKind.Rewarded => AdTestTexts.KindRewarded,
        _ => AdTestTexts.StartupAd,
    });

    public static string AnswerText(Game game, NetworkAnswer? answer) => GameLanguage.Pick(game, answer switch
    {
        NetworkAnswer.Served => AdTestTexts.Served,
        NetworkAnswer.HandedOn => AdTestTexts.HandedOn,
        NetworkAnswer.FailedLater => AdTestTexts.FailedLater,
        NetworkAnswer.Threw => AdTestTexts.Threw,
        _ => AdTestTexts.WaitingForAnswer,
    });

    /// <summary>
    /// Only the served and no-adapter ends use EndNetwork, and both have wording for when it is
    /// null.
    /// </summary>
    public static string EndText(Game game, AdRequestRecord p) => p.End switch
    {
        WaterfallEnd.Served => p.EndNetwork is null ? GameLanguage.Pick(game, AdTestTexts.EndServed) : AdTestTexts.With(game, AdTestTexts.EndServedBy, p.EndNetwork),
        WaterfallEnd.NoAdapter => AdTestTexts.With(game, AdTestTexts.NoAdapter, p.EndNetwork ?? GameLanguage.Pick(game, AdTestTexts.TheNetwork)),
        WaterfallEnd.OrderExhausted => GameLanguage.Pick(game, AdTestTexts.EndOfOrder),
        WaterfallEnd.RefusedByPacing => GameLanguage.Pick(game, AdTestTexts.RefusedByPacing),
        WaterfallEnd.NoSuchPlacement => GameLanguage.Pick(game, AdTestTexts.NoSuchPlacement),
        WaterfallEnd.GaveUp => GameLanguage.Pick(game, AdTestTexts.GaveUp),
        _ => GameLanguage.Pick(game, AdTestTexts.InProgress),
    };

    private static Color AnswerColor(NetworkAnswer? answer) => answer switch
    {
        NetworkAnswer.Served => Good,
        NetworkAnswer.HandedOn or NetworkAnswer.FailedLater => Passing,
        NetworkAnswer.Threw => Bad,
        _ => Waiting,
    };

    /// <summary>
    /// A null end means the request is still open and must stay apart from the default, which
    /// paints each end other than Served as bad, a refusal by pacing included.
    /// </summary>
    private static Color EndColor(WaterfallEnd? end) => end switch
    {
        WaterfallEnd.Served => Good,
        null => Waiting,
        _ => Bad,
    };
}
