namespace Trazo.Ads.Core;

/// <summary>How a scene was loaded; the scene rules do not look at it.</summary>
public enum LoadSceneMode
{
    Single,
    Additive,
}
