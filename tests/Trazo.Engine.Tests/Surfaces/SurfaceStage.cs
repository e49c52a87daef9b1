using System.Drawing;
using System.Numerics;
using Trazo.Engine.Surfaces;
using Trazo.Engine.Testing;
using Trazo.Engine.Widgets;

namespace Trazo.Engine.Tests.Surfaces;

/// <summary>A 540 x 960 game whose scene is one screen-filling button and a spy on the game's input.</summary>
internal sealed class SurfaceStage : IDisposable
{
    public const string SceneName = "Stage";

    public SurfaceStage()
    {
        Host = new HeadlessHost(new HeadlessOptions
        {
            Scenes =
            [
                (SceneName, game =>
                {
                    var under = game.CreateObject("GameButton");
                    GameButton = under.AddComponent<ButtonWidget>(b => b.Stretch());
                    Spy = under.AddComponent<InputSpy>();
                }),
            ],
        });
        Host.Boot(SceneName);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Game Game => Host.Game;

    public ButtonWidget GameButton { get; private set; } = null!;

    public InputSpy Spy { get; private set; } = null!;

    /// <summary>A surface with one button filling its rectangle and a journal of the pointer events it was given.</summary>
    public (Surface Surface, ButtonWidget Button, List<SurfacePointerEvent> Events) OpenWithButton(string name, RectangleF rect)
    {
        var surface = Game.Surfaces.Open(name, rect);
        var button = Game.CreateObject(name + "Button", surface.Content).AddComponent<ButtonWidget>(b => b.Stretch());
        var events = new List<SurfacePointerEvent>();
        surface.Pointer = events.Add;
        return (surface, button, events);
    }

    public void Tap(Vector2 point)
    {
        Host.Press(point);
        Host.Step();
        Host.Release(point);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
