/*
 * Offers a rewarded ad with Yes and No buttons. Awake binds the clicks, Start settles whether Yes
 * can be pressed and which language the labels use, and either answer closes the dialog.
 */
using Trazo.Ads.Core;
using Trazo.Engine.Widgets;

namespace Trazo.Gameplay.Dialogs;

/// <summary>
/// The offer of a rewarded ad. Yes asks the mediation controller for one; without a loaded
/// rewarded ad, Yes is half transparent and cannot be pressed.
/// </summary>
public class IncenDialog : Dialog
{
    public ButtonWidget? buttonYes;
    public ButtonWidget? buttonNo;
    public TextWidget? textYes;
    public TextWidget? textNo;

    protected override void MapComponents(TemplateMap map)
    {
        base.MapComponents(map);
        buttonYes = map.MapComponent(buttonYes);
        buttonNo = map.MapComponent(buttonNo);
        textYes = map.MapComponent(textYes);
        textNo = map.MapComponent(textNo);
    }

    protected override void Awake()
    {
        // The base call maps the buttons into this copy, so it must come before the handlers are
        // added.
        base.Awake();
        buttonYes?.OnClick.Add(OnYesClick);
        buttonNo?.OnClick.Add(OnNoClick);
    }

    protected override void Start()
    {
        base.Start();
        // Read once, at start: an ad that loads later does not enable Yes in this dialog. No
        // controller counts as no ads.
        var cargados = ControladorIncentivado._Instance?.getIncentivadosCargados() ?? 0;
        if (cargados <= 0 && buttonYes is not null)
        {
            buttonYes.Interactable = false;
            var image = buttonYes.GetComponent<ImageWidget>();
            if (image is not null) image.Color = Color.White.WithAlpha(0.5f);
            else buttonYes.Face = buttonYes.Face.WithAlpha(0.5f);
        }
        var spanish = GameLanguage.IsSpanish(Game);
        if (textYes is not null) textYes.Text = spanish ? Texts.Yes.Spanish : Texts.Yes.English;
        if (textNo is not null) textNo.Text = spanish ? Texts.No.Spanish : Texts.No.English;
    }

    /// <summary>
    /// Without a mediation controller, Yes just closes the dialog.
    /// </summary>
    public virtual void OnYesClick()
    {
        PubliController.publiController?.mostrarIncentivado(0);
        Close();
    }

    public virtual void OnNoClick() => Close();
}
