namespace Trazo.Gameplay;

/// <summary>One text the player reads, in English and Spanish.</summary>
public sealed record LocalText(string English, string Spanish);
