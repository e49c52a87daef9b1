/*
 * Builds one inactive dialog per kind, which the controller clones whenever that kind is asked
 * for. Base makes the parts the kinds share: backdrop, card, title, message, blocker and animator.
 * Each kind then adds its buttons to the card and its dialog component to the root, and Finish
 * stores the shared references and marks the root as a template. Clones carry that mark and use it
 * to move their references from the template into themselves.
 */
using System.Numerics;
using Trazo.Engine;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Ui;

namespace Trazo.Gameplay.Dialogs;

/// <summary>
/// The dialog templates in the game's look: a card that pops in over a dimmed screen and shrinks
/// away. They are built inactive under the controller's object; copies are made from them.
/// </summary>
public static class DialogTemplates
{
    public const float ShowTime = 0.26f;
    /// <summary>
    /// Also the delay before removal: Close() waits for the length of the hide clip, which is this
    /// value.
    /// </summary>
    public const float HideTime = 0.2f;

    private static readonly Vector2 CardSize = new(460, 380);

    /// <summary>
    /// Attaches only the click sound. Closing is attached in the Awake of each copy, because a
    /// handler bound here would call the template's own dialog.
    /// </summary>
    public static OkDialog Ok(Game game, SceneObject parent)
    {
        var (root, card, hide) = Base(game, parent, "DialogoOk");
        var ok = UiKit.Button(game, card, "BotonOk", Texts.Ok.English, UiKit.Bottom, new Vector2(0, -30), new Vector2(300, 80));
        ok.OnClick.Add(manageraudio.PlaySound("button"));
        LocalizarTexto.Add(UiKit.Label(ok)!, Texts.Ok);
        var dialog = Finish(root.AddComponent<OkDialog>(d => d.okButton = ok), card, hide);
        return dialog;
    }

    public static YesNoDialog YesNo(Game game, SceneObject parent)
    {
        var (root, card, hide) = Base(game, parent, "DialogoSiNo");
        var (yes, no, _, _) = TwoButtons(game, card);
        return Finish(root.AddComponent<YesNoDialog>(d =>
        {
            d.yesButton = yes;
            d.noButton = no;
        }), card, hide);
    }

    /// <summary>
    /// Keeps the two labels as well, because IncenDialog sets their texts itself when it starts.
    /// </summary>
    public static IncenDialog Incen(Game game, SceneObject parent)
    {
        var (root, card, hide) = Base(game, parent, "DialogoIncentivado");
        var (yes, no, textYes, textNo) = TwoButtons(game, card);
        return Finish(root.AddComponent<IncenDialog>(d =>
        {
            d.buttonYes = yes;
            d.buttonNo = no;
            d.textYes = textYes;
            d.textNo = textNo;
        }), card, hide);
    }

    /// <summary>
    /// Needs the root's animator and the card's texts to exist already, since it looks them up; the
    /// two names must match those used in Base.
    /// </summary>
    private static T Finish<T>(T dialog, SceneObject card, AnimatorState hide) where T : Dialog
    {
        dialog.title = card.Find("Titulo");
        dialog.message = card.Find("Mensaje");
        dialog.hidingAnimation = hide;
        dialog.anim = dialog.Owner.GetComponent<Animator>();
        dialog.AsTemplate();
        return dialog;
    }

    private static (ButtonWidget Yes, ButtonWidget No, TextWidget YesText, TextWidget NoText) TwoButtons(Game game, SceneObject card)
    {
        // The centres are 210 apart and each button is 190 wide, which leaves a gap of 20 and a
        // row 400 wide on the 460 card.
        var size = new Vector2(190, 80);
        var yes = UiKit.Button(game, card, "BotonSi", Texts.Yes.English, UiKit.Bottom, new Vector2(-105, -30), size);
        var no = UiKit.Button(game, card, "BotonNo", Texts.No.English, UiKit.Bottom, new Vector2(105, -30), size, Style.Secondary);
        // The click sound needs no reference into the template, so copies may share it.
        yes.OnClick.Add(manageraudio.PlaySound("button"));
        no.OnClick.Add(manageraudio.PlaySound("button"));
        var yesText = UiKit.Label(yes)!;
        var noText = UiKit.Label(no)!;
        LocalizarTexto.Add(yesText, Texts.Yes);
        LocalizarTexto.Add(noText, Texts.No);
        return (yes, no, yesText, noText);
    }

    // Root: a clear full-screen layer that swallows presses (the dialog is modal), the animator,
    // then the backdrop, the card with title and message, and a blocker over the card that takes
    // presses while the card is still moving.
    private static (SceneObject Root, SceneObject Card, AnimatorState Hide) Base(Game game, SceneObject parent, string name)
    {
        var root = game.CreateObject(name, parent);
        root.SetActive(false);
        root.AddComponent<ImageWidget>(i =>
        {
            i.Color = Color.Clear;
            i.SortOrder = Style.DialogLayer;
        }).Stretch();
        var veil = UiKit.Layer(game, root, "Velo", Style.Veil);
        veil.Alpha = 0;
        // The root layer already takes the presses that miss the card, so the backdrop need not.
        veil.RaycastTarget = false;
        var card = UiKit.Card(game, root, "Tarjeta", UiKit.Center, Vector2.Zero, CardSize);
        card.Alpha = 0;
        UiKit.Text(game, card.Owner, "Titulo", "", Style.TitleSize, Style.Ink, UiKit.Top, new Vector2(0, 34), new Vector2(400, 60));
        UiKit.Text(game, card.Owner, "Mensaje", "", Style.BodySize, Style.InkSoft, UiKit.Top, new Vector2(0, 112), new Vector2(400, 130));
        UiKit.Layer(game, root, "Bloqueo", Color.Clear);

        // Returned to the caller as well as added to the animator, so that the dialog times its
        // removal by the very clip that plays.
        var hide = new AnimatorState("Hiding", HideTime, (a, t) => Pose(a, 1 - Easing.EaseIn(t), block: true));
        // The hide trigger leads out of "Showed" only, which is why Dialog.Close() jumps to that
        // state first when it is called during the show clip. The two clips move on by themselves
        // when they end.
        root.AddComponent<Animator>()
            .AddState(new AnimatorState(Dialog.IdleState, 0, (a, _) => Pose(a, 0, block: true)))
            .AddState(new AnimatorState("Showing", ShowTime, (a, t) => Pose(a, Easing.EaseOutBack(t), block: true)))
            .AddState(new AnimatorState(Dialog.ShowedState, 0, (a, _) => Pose(a, 1, block: false)))
            .AddState(hide)
            .AddState(new AnimatorState("Hidden", 0, (a, _) => Pose(a, 0, block: true)))
            .AddTransition(new AnimatorTransition(Dialog.IdleState, "Showing", Trigger: Dialog.TriggerShow))
            .AddTransition(new AnimatorTransition("Showing", Dialog.ShowedState, OnClipEnd: true))
            .AddTransition(new AnimatorTransition(Dialog.ShowedState, "Hiding", Trigger: Dialog.TriggerHide))
            .AddTransition(new AnimatorTransition("Hiding", "Hidden", OnClipEnd: true));
        return (root, card.Owner, hide);
    }

    // Poses find their widgets from the animator's own object, so every copy animates itself.
    private static void Pose(Animator a, float v, bool block)
    {
        var root = a.Owner;
        // The show easing overshoots 1 for its pop, which suits the scale but not an alpha, so
        // only the alpha is clamped.
        var alpha = Math.Clamp(v, 0f, 1f);
        if (root.Find("Velo")?.GetComponent<ImageWidget>() is { } veil) veil.Alpha = alpha;
        if (root.Find("Tarjeta")?.GetComponent<ImageWidget>() is { } card)
        {
            card.Alpha = alpha;
            // Scale runs from 0.86 at v = 0 to 1 at v = 1; an overshoot to v = 1.1 gives 1.014.
            var s = 0.86f + 0.14f * v;
            card.Scale = new Vector2(s, s);
        }
        // Only the "Showed" pose passes false, so the buttons can be pressed only once the card is
        // at rest.
        root.Find("Bloqueo")?.SetActive(block);
    }
}
