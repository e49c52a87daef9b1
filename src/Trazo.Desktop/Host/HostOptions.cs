/*
 * Turns the command line into an immutable record of settings, or throws HostOptionsException at
 * the first argument it cannot accept. Parse walks the arguments from left to right and replaces
 * the record with a changed copy for each option, after a small checking method has vetted the
 * value. WithEnvironment belongs after Parse, on its result, so that a password given as an option
 * wins over the environment. Options not given stay null or false, and the code that reads them
 * picks the default: LocalAdServer, for one, starts its own server while either address is null.
 */
using System.Globalization;
using Trazo.Platform;

using Trazo.Desktop.Backend;

namespace Trazo.Desktop.Host;

/// <summary>The desktop host's command line. Bad values end the program with exit code 2.</summary>
public sealed record HostOptions
{
    /// <summary>
    /// Nothing in this record ends the process: bad input surfaces as HostOptionsException.
    /// </summary>
    public const int UsageExitCode = 2;

    /// <summary>
    /// Kept as typed; Parse rejects only a blank value and does not make the path absolute.
    /// </summary>
    public string? DataDir { get; init; }

    /// <summary>
    /// Two lower-case letters when set through Parse, since Locale.LanguageOf shortens
    /// "es_ES.UTF-8" to "es".
    /// </summary>
    public string? Lang { get; init; }

    /// <summary>
    /// Two upper-case ASCII letters when set through Parse.
    /// </summary>
    public string? Country { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Parse lets through only a path ending in .png, in upper or lower case.
    /// </summary>
    public string? ScreenshotPath { get; init; }

    public string? InputFile { get; init; }

    /// <summary>Seconds per frame, for reproducible runs.</summary>
    public float? FixedDt { get; init; }

    /// <summary>
    /// Counts from 0, so null, not 0, means that no level was asked for.
    /// </summary>
    public int? OpenLevel { get; init; }

    public bool AdTest { get; init; }

    /// <summary>
    /// LocalAdServer skips its in-process server only when both this and SiteUrl are set; one alone
    /// still starts it.
    /// </summary>
    public string? AdServerUrl { get; init; }

    public string? SiteUrl { get; init; }

    /// <summary>Settings of the in-process server's ad networks, e.g. "Admob.app_open.fill=0;Unity.fill=0.5".</summary>
    public string? Networks { get; init; }

    /// <summary>Start in the host's own demo scene instead of the game (for checking the window backend).</summary>
    public bool Demo { get; init; }

    /// <summary>
    /// Parse records this and reads on, so a bad argument after --help still throws.
    /// </summary>
    public bool ShowHelp { get; init; }

    /// <summary>The window's size in pixels, WIDTHxHEIGHT; null for the default portrait window.</summary>
    public (int Width, int Height)? Size { get; init; }

    /// <summary>Show every log line on the terminal, not only warnings and errors.</summary>
    public bool Verbose { get; init; }
    /// <summary>The browser behind the web view; default: "chromium" on PATH.</summary>
    public string? ChromiumPath { get; init; }

    /// <summary>Real seconds for which the social SDK's own screen covers the game once it has started.</summary>
    public float? SocialOverlay { get; init; }

    /// <summary>The in-process server's studio console password; never written to the log or the terminal.</summary>
    public string? StudioPassword { get; init; }

    /// <summary>The environment variable that gives <see cref="StudioPassword"/> without showing it in the process list.</summary>
    public const string StudioPasswordVariable = "TRAZO_STUDIO_PASSWORD";

    /// <summary>
    /// Takes the studio password from <see cref="StudioPasswordVariable"/> when no option gave one.
    /// </summary>
    /// <exception cref="HostOptionsException">When the password is too short.</exception>
    public HostOptions WithEnvironment(Func<string, string?> environment)
    {
        // An option's password returns before the variable is read, so a bad value there cannot
        // fail a run that already has one.
        if (StudioPassword is not null) return this;
        var value = environment(StudioPasswordVariable);
        // An empty variable counts as unset, while one of 1 to 7 characters throws, with the
        // variable's name in place of an option's.
        return string.IsNullOrEmpty(value) ? this : this with { StudioPassword = Password(StudioPasswordVariable, value) };
    }

    /// <summary>Test-only: the game stands still between commands of <see cref="ControlChannel"/> on standard input.</summary>
    public bool Control { get; init; }

    public LaunchOptions ToLaunchOptions() => new()
    {
        OpenLevel = OpenLevel,
        AdTest = AdTest,
        AdServerUrl = AdServerUrl,
        SiteUrl = SiteUrl,
    };

    /// <summary>
    /// The text is kept by hand beside the switch in Parse and the limits in the checking methods,
    /// so a new option or a changed range needs an edit here too. The indentation of the closing
    /// quotes is stripped from every line.
    /// </summary>
    public const string Usage = """
        Usage: Trazo.Desktop [options]
          --data-dir DIR        where prefs.json and log.txt live (default: $XDG_DATA_HOME/trazo)
          --lang CODE           system language override (es, en, ...)
          --country CODE        device country override (ES, US, ...)
          --frames N            quit after N frames
          --screenshot PATH     write a PNG of the window when quitting
          --input FILE          replay scripted input (FRAME down|move|up X Y, FRAME wheel X Y NOTCHES, FRAME back)
          --fixed-dt SECONDS    a fixed frame time, for reproducible runs
          --open-level N        open level N (from 0) instead of the splash
          --ad-test             start in the ad test scenes
          --ad-server URL       the ad server (default: the in-process stand-in)
          --site URL            the web site (default: the in-process stand-in)
          --networks SETTINGS   ad network settings of the in-process stand-in, Network[.format].field=value
                                separated by ";", e.g. "Admob.app_open.fill=0;Unity.fill=0.5"
          --demo                start in the window demo scene instead of the game
          --verbose             show every log line on the terminal (default: warnings and errors)
          --size WIDTHxHEIGHT   the window's size in pixels (default 540x960)
          --chromium PATH       the browser for the in-app web view (default: chromium on PATH)
          --social-overlay SECONDS
                                once the social SDK has started, its own screen covers the game
                                for SECONDS of real time (game time stands still meanwhile)
          --studio-password P   the in-process ad server's studio console password (at least 8
                                characters; better given as TRAZO_STUDIO_PASSWORD, which the process
                                list does not show); with it the console's address is printed once
          --control             for window tests: run only as commands on standard input ask
                                (FRAME EVENT as --input, run FRAME, shot PATH, fps N, quit), answering
                                each on standard output
        """;

    /// <exception cref="HostOptionsException">On an unknown option or a bad value.</exception>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            // Splits at the first "=" only, so "--networks=Unity.fill=0.5" gives the name
            // "--networks" and the value "Unity.fill=0.5". The name needs at least one character
            // after the dashes: "--=x" has its "=" at index 2, stays whole and ends as an unknown
            // option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            string Value()
            {
                // "--data-dir=" yields an empty string, not null, so the following argument is not
                // taken as its value; the option's own check then rejects the empty text.
                if (inline is not null) return inline;
                // A following argument that starts with two dashes is read as the next option, so
                // "--lang --demo" reports a missing value. A value that really starts that way
                // must use the "=" form.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new HostOptionsException($"{name} needs a value");
                // Moves the loop's own index, so the value is not parsed again as an option: with
                // "--frames 5 --demo", i goes from 0 to 1 here and the loop goes on at 2. An arm
                // must therefore call Value() no more than once.
                return args[++i];
            }
            void NoValue()
            {
                if (inline is not null) throw new HostOptionsException($"{name} takes no value");
            }
            // Only the matching arm runs, so Value() consumes an argument just for options that
            // take one. Each arm copies the record so far, which makes the last of a repeated
            // option win.
            o = name switch
            {
                "--data-dir" => o with { DataDir = NonEmpty(name, Value()) },
                "--lang" => o with { Lang = LanguageCode(name, Value()) },
                "--country" => o with { Country = CountryCode(name, Value()) },
                "--frames" => o with { Frames = WholeNumber(name, Value(), min: 1) },
                "--screenshot" => o with { ScreenshotPath = PngPath(name, Value()) },
                "--input" => o with { InputFile = NonEmpty(name, Value()) },
                "--fixed-dt" => o with { FixedDt = Seconds(name, Value()) },
                "--open-level" => o with { OpenLevel = WholeNumber(name, Value(), min: 0) },
                "--ad-server" => o with { AdServerUrl = HttpUrl(name, Value()) },
                "--site" => o with { SiteUrl = HttpUrl(name, Value()) },
                "--networks" => o with { Networks = NetworkSettings(name, Value()) },
                "--chromium" => o with { ChromiumPath = NonEmpty(name, Value()) },
                "--ad-test" => NoValueThen(NoValue, o with { AdTest = true }),
                "--demo" => NoValueThen(NoValue, o with { Demo = true }),
                "--verbose" => NoValueThen(NoValue, o with { Verbose = true }),
                "--control" => NoValueThen(NoValue, o with { Control = true }),
                "--social-overlay" => o with { SocialOverlay = OverlaySeconds(name, Value()) },
                "--size" => o with { Size = WindowSize(name, Value()) },
                "--studio-password" => o with { StudioPassword = Password(name, Value()) },
                "--help" or "-h" => NoValueThen(NoValue, o with { ShowHelp = true }),
                _ => throw new HostOptionsException($"unknown option '{arg}'"),
            };
        }
        return o;
    }

    /// <summary>
    /// Lets a switch arm, which must be an expression, run a check first. The changed copy is built
    /// before the check, but is lost if that throws, as for "--demo=1".
    /// </summary>
    private static HostOptions NoValueThen(Action check, HostOptions o)
    {
        check();
        return o;
    }

    private static (int Width, int Height) WindowSize(string name, string value)
    {
        var parts = value.Split('x');
        // Exactly two parts of plain digits pass: "400x900" gives (400, 900), while "400X900",
        // "400x900x1" and "+400x900" fail. Both limits are included.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 200 and <= 8192 && h is >= 200 and <= 8192)
            return (w, h);
        throw new HostOptionsException($"{name} expects WIDTHxHEIGHT in pixels, each from 200 to 8192, such as 400x900, not '{value}'");
    }

    // The message never holds the value: it is a secret.
    private static string Password(string name, string value) =>
        value.Length >= 8 ? value : throw new HostOptionsException($"{name}: the studio password needs at least 8 characters");

    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new HostOptionsException($"{name} needs a value") : value;

    private static string PngPath(string name, string value) =>
        NonEmpty(name, value).EndsWith(".png", StringComparison.OrdinalIgnoreCase)
            ? value
            : throw new HostOptionsException($"{name} writes a PNG: give a path ending in .png, not '{value}'");

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and separators fail, as does a number
    /// too large for an int.
    /// </summary>
    private static int WholeNumber(string name, string value, int min) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= min
            ? n
            : throw new HostOptionsException($"{name} expects a whole number from {min}, not '{value}'");

    /// <summary>
    /// The invariant culture makes "0.016" read the same on every system; exponents such as "1e-2"
    /// pass too. Zero is refused, 1 is allowed.
    /// </summary>
    private static float Seconds(string name, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s > 0 && s <= 1
            ? s
            : throw new HostOptionsException($"{name} expects seconds above 0 and at most 1, not '{value}'");

    private static float OverlaySeconds(string name, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) && s > 0 && s <= 3600
            ? s
            : throw new HostOptionsException($"{name} expects seconds above 0 and at most 3600, not '{value}'");

    /// <summary>"es", "es-ES", "es_ES.UTF-8" → "es".</summary>
    private static string LanguageCode(string name, string value) =>
        Locale.LanguageOf(value) ?? throw new HostOptionsException($"{name} expects a language code such as 'es' or 'en', not '{value}'");

    /// <summary>
    /// The length check comes first, so the two index reads cannot run past the end; "es" becomes
    /// "ES" and "ESP" is refused.
    /// </summary>
    private static string CountryCode(string name, string value) =>
        value.Length == 2 && char.IsAsciiLetter(value[0]) && char.IsAsciiLetter(value[1])
            ? value.ToUpperInvariant()
            : throw new HostOptionsException($"{name} expects a two-letter country code such as 'ES', not '{value}'");

    private static string NetworkSettings(string name, string value)
    {
        try
        {
            // Run only for its exception: the settings are stored as the original text, which
            // LocalAdServer hands to the server.
            Trazo.AdServer.Network.NetworkOverrides.Check(value);
            return value;
        }
        catch (Trazo.AdServer.Network.NetworkSettingsException e)
        {
            // Rethrown as the host's own type, so callers of Parse have one exception to handle
            // for bad settings, with the option's name in front.
            throw new HostOptionsException($"{name}: {e.Message}");
        }
    }

    /// <summary>
    /// The scheme test matters because other text also parses as an absolute address:
    /// "localhost:8080" is read with the scheme "localhost" and refused. The value is returned as
    /// typed, not in the parsed form.
    /// </summary>
    private static string HttpUrl(string name, string value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? value
            : throw new HostOptionsException($"{name} expects an http or https address, not '{value}'");
}
