namespace Trazo.AdServer.Network;

/// <summary>What the network answers one request, chosen before its latency is waited.</summary>
internal sealed record AdDecision(string Outcome, AdCreative? Creative, bool ShowFails)
{
    public const string FillOutcome = "fill";
    public const string NoFillOutcome = "no_fill";

    /// <summary>True when the outcome is one of the error codes (the request is answered or held as an error).</summary>
    public bool IsError => Outcome is not (FillOutcome or NoFillOutcome);
}

/// <summary>
/// Draws outcomes from the settings with the server's random numbers: seeded for tests, shared by all
/// requests (under a lock, as <see cref="Random"/> is not thread-safe).
/// </summary>
internal sealed class AdDecider(IReadOnlyList<AdCreative> creatives, int? seed)
{
    private readonly Lock drawing = new();
    private readonly Random random = seed is { } s ? new Random(s) : new Random();

    public AdDecision Decide(FormatSettings settings)
    {
        if (settings.Error is { } error)
        {
            return new AdDecision(error, null, false);
        }

        lock (drawing)
        {
            // Fill 1 always fills and 0 never does: the draw lies in [0, 1).
            if (creatives.Count == 0 || random.NextDouble() >= settings.Fill)
            {
                return new AdDecision(AdDecision.NoFillOutcome, null, false);
            }

            var creative = creatives[random.Next(creatives.Count)];
            return new AdDecision(AdDecision.FillOutcome, creative, random.NextDouble() < settings.ShowFailRate);
        }
    }
}
