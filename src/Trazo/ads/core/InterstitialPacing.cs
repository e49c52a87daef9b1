namespace Trazo.Ads.Core;

/// <summary>
/// The gaps between interstitials: more than the gap must have passed since the last one let
/// through. The per-show gaps are used one per interstitial let through, then the single gap rules
/// for the rest of the run; a refused request changes nothing.
/// </summary>
public sealed class InterstitialPacing
{
    /// <summary>The single minimum gap, seconds.</summary>
    public int SingleGap { get; set; } = 60;

    /// <summary>Per-show gaps, seconds: entry n for the (n+1)-th interstitial let through under the list; null for none.</summary>
    public List<int>? ShowGaps { get; set; } = [];

    /// <summary>How many per-show gaps have been used; it only grows.</summary>
    public int ShowGapsUsed { get; private set; }

    /// <summary>When the last interstitial (or start-up ad) was let through, seconds since 1970.</summary>
    public int LastShown { get; set; }

    /// <summary>Whether a request may pass at <paramref name="now"/>; one that passes takes the time.</summary>
    public bool Allows(int now, bool ignoresGaps)
    {
        if (ignoresGaps) return true;
        var passed = (long)now - LastShown;
        if (ShowGaps is { } gaps && ShowGapsUsed < gaps.Count)
        {
            if (passed <= gaps[ShowGapsUsed]) return false;
            ShowGapsUsed++;
        }
        else if (passed <= SingleGap)
        {
            return false;
        }
        LastShown = now;
        return true;
    }

    /// <summary>The start-up ad counts only the single gap, never the per-show ones.</summary>
    public bool RefusesStartupAd(int now) => (long)now - LastShown <= SingleGap;
}
