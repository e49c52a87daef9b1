using Trazo.Desktop.WebView;

namespace Trazo.Desktop.Tests.WebView;

/// <summary>A test that needs the real browser; skipped, with the reason, where chromium is not installed.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (ChromiumLocator.Find(null, Environment.GetEnvironmentVariable("PATH"), out var reason) is null) Skip = reason;
    }
}

/// <summary>A window test with the real browser: skipped where Xvfb or chromium is missing.</summary>
public sealed class ChromiumWindowFactAttribute : FactAttribute
{
    public ChromiumWindowFactAttribute()
    {
        if (ChromiumLocator.Find(null, Environment.GetEnvironmentVariable("PATH"), out var reason) is null) Skip = reason;
        else if (Window.XvfbDisplay.ExecutablePath is null) Skip = "Xvfb is not installed (apt-get install xvfb xauth); the window tests need it";
    }

    /// <summary>The test clicks with xdotool; skipped where it is missing.</summary>
    public bool NeedsPointerTool
    {
        get => field;
        init
        {
            field = value;
            if (value && Skip is null && Window.XvfbDisplay.PointerToolPath is null) Skip = "xdotool is not installed (apt-get install xdotool); this window test clicks with it";
        }
    }
}
