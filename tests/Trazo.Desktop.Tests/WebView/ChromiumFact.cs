using Trazo.Desktop.Tests.Window;
using Trazo.Desktop.WebView;

namespace Trazo.Desktop.Tests.WebView;

/// <summary>A test that needs the real browser: it fails, naming what is missing, where chromium is not installed.</summary>
public sealed class ChromiumFactAttribute : MachineFactAttribute
{
    public ChromiumFactAttribute() => Need(ChromiumMissing());

    internal static string? ChromiumMissing() =>
        ChromiumLocator.Find(null, Environment.GetEnvironmentVariable("PATH"), out var reason) is null ? reason : null;
}

/// <summary>A window test with the real browser: it needs chromium and Xvfb.</summary>
public sealed class ChromiumWindowFactAttribute : MachineFactAttribute
{
    public ChromiumWindowFactAttribute()
    {
        Need(ChromiumFactAttribute.ChromiumMissing());
        Need(XvfbMissing());
    }

    /// <summary>The test clicks with xdotool, so it needs that too.</summary>
    public bool NeedsPointerTool
    {
        get => field;
        init
        {
            field = value;
            if (value) Need(PointerToolMissing());
        }
    }
}
