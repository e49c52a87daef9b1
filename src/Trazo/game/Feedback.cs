using System.Globalization;
using Trazo.Engine;

namespace Trazo.Gameplay;

/// <summary>The game's answers to what would otherwise pass in silence: a toast that replaces the one showing.</summary>
public static class Feedback
{
    public static void Toast(toastMessage? toast, string text)
    {
        if (toast is null || toast.IsDestroyed) return;
        // Presses in a row would otherwise start toasts that fight over one text.
        toast.StopAllTasks();
        toast.showToast(text);
    }

    /// <summary>The toast of a locked level: which level opens it (numbers as the buttons show them).</summary>
    public static string LockedLevel(Game game, int opensAfterLevel) =>
        string.Format(CultureInfo.InvariantCulture, GameLanguage.Pick(game, Texts.LevelLocked), opensAfterLevel + 1);
}
