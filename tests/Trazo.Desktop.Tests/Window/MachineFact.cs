using Xunit.Abstractions;
using Xunit.Sdk;

namespace Trazo.Desktop.Tests.Window;

/// <summary>
/// A test that needs programs of the machine (Xvfb, chromium, xdotool). Where one is missing the
/// test fails with what is missing, since a suite that skips in silence looks like a green one;
/// <c>TRAZO_SKIP_WINDOW_AND_BROWSER_TESTS=1</c> skips every such test instead.
/// </summary>
[XunitTestCaseDiscoverer("Trazo.Desktop.Tests.Window.MachineFactDiscoverer", "Trazo.Desktop.Tests")]
public abstract class MachineFactAttribute : FactAttribute
{
    public const string SkipSetting = "TRAZO_SKIP_WINDOW_AND_BROWSER_TESTS";

    protected MachineFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(SkipSetting) == "1") Skip = $"window and browser tests skipped: {SkipSetting}=1";
    }

    private readonly List<string> _missing = [];

    /// <summary>Why the test cannot run on this machine; null when it can, or when it is skipped.</summary>
    public string? Missing => _missing.Count == 0 || Skip is not null ? null
        : string.Join("; ", _missing) + $". ./test installs what is missing (tools/install-deps); {SkipSetting}=1 skips the window and browser tests";

    /// <summary>Records what is missing of one need; null: it is present.</summary>
    protected void Need(string? missing)
    {
        if (missing is not null) _missing.Add(missing);
    }

    protected static string? XvfbMissing() =>
        XvfbDisplay.ExecutablePath is null ? "Xvfb is not installed (apt-get install xvfb xauth); the window tests need it" : null;

    protected static string? PointerToolMissing() =>
        XvfbDisplay.PointerToolPath is null ? "xdotool is not installed (apt-get install xdotool); this window test clicks with it" : null;
}

/// <summary>Turns a test whose needs are missing into a failure that names them.</summary>
public sealed class MachineFactDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    public override IEnumerable<IXunitTestCase> Discover(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute)
    {
        if (factAttribute is IReflectionAttributeInfo { Attribute: MachineFactAttribute { Missing: { } missing } })
            return [new ExecutionErrorTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod, missing)];
        return base.Discover(discoveryOptions, testMethod, factAttribute);
    }
}
