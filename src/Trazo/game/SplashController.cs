using Trazo.Ads.Core;
using Trazo.Consent;
using Trazo.Engine.Scenes;
using Trazo.Gameplay.Dialogs;
using Trazo.Platform;

namespace Trazo.Gameplay;

/// <summary>The main menu. Every operation is bound to a button of the splash scene.</summary>
public sealed class SplashController : Component
{
    public const string NextScene = SceneNames.LevelSelect;

    /// <summary>The store app's page of an app, followed by the package id.</summary>
    public const string StoreLink = AddressOpener.StorePrefix;

    public const string PrivacyPage = "privacy.php";

    /// <summary>Editor-set: the settings panel.</summary>
    public SceneObject? menuSettings;

    /// <summary>Set by the scene builder: the web site's address for this run; null means the build's.</summary>
    public TrazoPlatform? plataforma;

    public void avanzarScene() => Game.Scenes.Load(NextScene);

    public void abrirSetings() => menuSettings?.SetActive(true);

    public void cerrarSetings() => menuSettings?.SetActive(false);

    public void privacy() => OpenAddress(TrazoSettings.Join(TrazoSettings.Site(plataforma), PrivacyPage));

    public void shareApp()
    {
        Game.Clipboard.SetText(AddressOpener.StorePage + Uri.EscapeDataString(Game.Device.PackageId));
        var dialogs = DialogController.instance;
        if (dialogs is null)
        {
            Game.Log.Warning("aaa SplashController: no DialogController for the share dialog");
            return;
        }
        dialogs.ShowOkDialog(
            GameLanguage.Pick(Game, Texts.LinkCopiedTitle),
            GameLanguage.Pick(Game, Texts.LinkCopiedMessage),
            OkAction,
            DialogShow.REPLACE_CURRENT);
    }

    public void OkAction()
    {
    }

    public void rateUs() => OpenAddress(StoreLink + Uri.EscapeDataString(Game.Device.PackageId));

    public void adSetings() => InGDPRPopup.esta?.mostrarPopupGDPR();

    public void moreApss() => PubliController.publiController?.mostrarInter(1);

    /// <summary>Set by the scene builder: where a page that cannot be opened is reported.</summary>
    public toastMessage? toast;

    // A desktop without a browser or store opener would otherwise swallow the press: the player
    // gets the address to paste, and is told so.
    private void OpenAddress(string address)
    {
        if (Game.Urls.TryOpen(address)) return;
        Game.Clipboard.SetText(AddressOpener.Resolve(address) ?? address);
        Feedback.Toast(toast, GameLanguage.Pick(Game, Texts.AddressNotOpened));
    }
}
