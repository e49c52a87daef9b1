namespace Trazo.AdServer.Tests;

/// <summary>
/// A test in the real browser (Debian's chromium). Where chromium is missing the test fails naming it, as a
/// suite that skips in silence looks like a green one; <c>TRAZO_SKIP_WINDOW_AND_BROWSER_TESTS=1</c> skips it.
/// </summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public const string SkipSetting = "TRAZO_SKIP_WINDOW_AND_BROWSER_TESTS";

    public BrowserFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(SkipSetting) == "1")
        {
            Skip = $"window and browser tests skipped: {SkipSetting}=1";
        }
    }

    /// <summary>The chromium on PATH; fails the test with what to do when there is none.</summary>
    public static string Chromium()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, "chromium");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        Assert.Fail($"chromium was not found on PATH (apt-get install chromium). ./test installs what is missing (tools/install-deps); {SkipSetting}=1 skips the window and browser tests");
        return "";
    }
}
