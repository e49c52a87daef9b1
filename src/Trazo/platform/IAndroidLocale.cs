namespace Trazo.Platform;

/// <summary>A locale object held through the bridge; disposing of it releases it.</summary>
public interface IAndroidLocale : IDisposable
{
    /// <summary>The region, normally two upper-case letters; empty when the locale has none.</summary>
    string GetCountry();

    /// <summary>The language, normally two lower-case letters; may be empty.</summary>
    string GetLanguage();
}
