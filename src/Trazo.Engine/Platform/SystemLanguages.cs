namespace Trazo.Engine.Platform;

/// <summary>Turns the system language's English name, as the host reports it, into the engine's language number.</summary>
public static class SystemLanguages
{
    // Names .NET gives languages that the engine counts under a number of another name.
    // Declared before Names, which is built from it.
    private static readonly (string Name, SystemLanguageId Id)[] Aliases =
    [
        // A phone reports Chinese by its written form; a bare "Chinese" is the simplified one.
        ("Chinese", SystemLanguageId.ChineseSimplified),
        ("Chinese (Simplified)", SystemLanguageId.ChineseSimplified),
        ("Chinese (Traditional)", SystemLanguageId.ChineseTraditional),
        ("Norwegian Bokmål", SystemLanguageId.Norwegian),
        ("Norwegian Nynorsk", SystemLanguageId.Norwegian),
        ("Serbo-Croatian", SystemLanguageId.SerboCroatian),
        ("Serbian", SystemLanguageId.SerboCroatian),
        ("Croatian", SystemLanguageId.SerboCroatian),
        ("Bosnian", SystemLanguageId.SerboCroatian),
        ("Slovene", SystemLanguageId.Slovenian),
        ("Flemish", SystemLanguageId.Dutch),
    ];

    private static readonly Dictionary<string, SystemLanguageId> Names = Build();

    public static SystemLanguageId FromEnglishName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && Names.TryGetValue(name.Trim(), out var id) ? id : SystemLanguageId.Unknown;

    private static Dictionary<string, SystemLanguageId> Build()
    {
        var names = Enum.GetValues<SystemLanguageId>().ToDictionary(id => id.ToString(), StringComparer.OrdinalIgnoreCase);
        foreach (var (name, id) in Aliases) names[name] = id;
        return names;
    }
}
