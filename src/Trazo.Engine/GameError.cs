namespace Trazo.Engine;

/// <summary>Where the engine caught an exception that game code let escape.</summary>
public enum GameErrorSource
{
    /// <summary>A component hook (Awake, Start, Update, ...).</summary>
    Hook,

    /// <summary>A waiting task between two of its waits.</summary>
    Task,

    /// <summary>A button's click action.</summary>
    Click,

    /// <summary>Work handed to the main thread.</summary>
    Callback,

    /// <summary>A handler of the scene-loaded notification.</summary>
    SceneLoaded,

    /// <summary>A platform surface's pointer, key, back or resize handler.</summary>
    Surface,
}

/// <summary>
/// An exception the engine caught so that the frame could go on; <see cref="Where"/> names the hook,
/// task, button or callback it came from.
/// </summary>
public sealed record GameError(GameErrorSource Source, string Where, Exception Exception)
{
    public override string ToString() => $"{Where}: {Exception.GetType().Name}: {Exception.Message}";
}
