using Trazo.Engine.Scenes;

namespace Trazo.Engine.Tests.Surfaces;

/// <summary>Writes down, frame by frame, what the game's input state showed.</summary>
internal sealed class InputSpy : Component
{
    public List<string> Seen { get; } = [];

    protected internal override void Update()
    {
        var input = Game.Input;
        if (input.PointerPressed) Seen.Add("press");
        if (input.PointerReleased) Seen.Add("release");
        if (input.BackPressed) Seen.Add("back");
        if (input.Scroll != 0) Seen.Add("scroll");
    }
}
