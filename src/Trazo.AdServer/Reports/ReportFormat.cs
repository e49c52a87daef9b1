namespace Trazo.AdServer.Reports;

/// <summary>The values a report may carry, and the caps of one batch.</summary>
internal static class ReportFormat
{
    public const int MaxBodyBytes = 1024 * 1024;
    public const int MaxReports = 1000;

    /// <summary>Report times before 2001 or after 2100 are a clock gone wrong, not a day to chart.</summary>
    public const long MinTime = 978_307_200_000;
    public const long MaxTime = 4_102_444_800_000;

    public static readonly string[] AdFormats = ["banner", "interstitial", "rewarded", "appopen"];
    public static readonly string[] AdEvents = ["request", "fill", "nofill", "impression", "click", "show_failed", "reward", "close"];
    public static readonly string[] WaterfallFormats = ["banner", "interstitial", "rewarded"];
    public static readonly string[] StepAnswers = ["filled", "nofill", "error", "timeout"];
}
