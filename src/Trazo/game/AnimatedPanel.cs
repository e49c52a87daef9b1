using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Ui;

namespace Trazo.Gameplay;

/// <summary>
/// A modal card over a dimmed backdrop, opened and closed by its animator: the trigger "first"
/// opens it the first time, then the bool "close" closes (true) and reopens (false) it. While
/// closed its backdrop and card are inactive, so they neither show nor take clicks.
/// </summary>
public sealed class AnimatedPanel
{
    public const string First = "first";
    public const string Close = "close";
    public const float OpenTime = 0.28f;
    public const float CloseTime = 0.2f;

    private AnimatedPanel(SceneObject root, Animator animator, ImageWidget veil, ImageWidget card)
    {
        Root = root;
        Animator = animator;
        Veil = veil;
        Card = card;
    }

    public SceneObject Root { get; }

    public Animator Animator { get; }

    public ImageWidget Veil { get; }

    /// <summary>The card: put the panel's content under its object.</summary>
    public ImageWidget Card { get; }

    /// <summary>True while the card is at least partly shown.</summary>
    public bool Visible => Card.Owner.ActiveSelf;

    public static AnimatedPanel Build(Game game, SceneObject? parent, string name, Vector2 cardSize)
    {
        var layer = UiKit.Layer(game, parent, name, Color.Clear, Style.PanelLayer);
        layer.RaycastTarget = false;
        var root = layer.Owner;
        var veil = UiKit.Layer(game, root, "Velo", Style.Veil);
        var card = UiKit.Card(game, root, "Tarjeta", UiKit.Center, Vector2.Zero, cardSize);
        veil.Owner.SetActive(false);
        card.Owner.SetActive(false);

        void Pose(float v)
        {
            var shown = v > 0.001f;
            veil.Owner.SetActive(shown);
            card.Owner.SetActive(shown);
            var a = Math.Clamp(v, 0f, 1f);
            veil.Alpha = a;
            card.Alpha = a;
            var s = 0.86f + 0.14f * v;
            card.Scale = new Vector2(s, s);
        }

        var animator = root.AddComponent<Animator>();
        animator.AddState(new AnimatorState("Oculto", 0, (_, _) => Pose(0)))
            .AddState(new AnimatorState("Abriendo", OpenTime, (_, t) => Pose(Easing.EaseOutBack(t))))
            .AddState(new AnimatorState("Abierto", 0, (_, _) => Pose(1)))
            .AddState(new AnimatorState("Cerrando", CloseTime, (_, t) => Pose(1 - Easing.EaseIn(t))))
            .AddState(new AnimatorState("Cerrado", 0, (_, _) => Pose(0)))
            .AddTransition(new AnimatorTransition("Oculto", "Abriendo", Trigger: First))
            .AddTransition(new AnimatorTransition("Abriendo", "Abierto", OnClipEnd: true))
            .AddTransition(new AnimatorTransition("Abierto", "Cerrando", Bool: Close, BoolValue: true))
            .AddTransition(new AnimatorTransition("Cerrando", "Cerrado", OnClipEnd: true))
            .AddTransition(new AnimatorTransition("Cerrado", "Abriendo", Bool: Close, BoolValue: false));
        return new AnimatedPanel(root, animator, veil, card);
    }
}
