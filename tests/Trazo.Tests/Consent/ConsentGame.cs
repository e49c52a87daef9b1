using Trazo.Ads.Core;
using Trazo.Consent;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Scenes;
using Trazo.Tests.Ads.Fakes;
using Trazo.Tests.SceneFlow;

namespace Trazo.Tests.Consent;

/// <summary>The game's scenes with three fake networks named as the game's are, and the ways to reach its consent popup.</summary>
public static class ConsentGame
{
    public static readonly (string Key, string Name)[] Networks = [("Admob", "Google Admob"), ("Unity", "Unity Ads"), ("Nuestra", "Lumen Parade")];

    public static IReadOnlyList<AdNetworkEntry> Entries(params (string Key, string Name)[] networks) =>
    [
        .. networks.Select(r => new AdNetworkEntry(r.Key, o => o.AddComponent<FakeNetwork>(f =>
        {
            f.Key = r.Key;
            f.nombrePublico = r.Name;
        }))),
    ];

    /// <summary>The game over the three networks; chain the device and preferences, then boot.</summary>
    public static TestGameBuilder Create() => GameFlow.Create().WithNetworks(Entries(Networks));

    extension(TestGame game)
    {
        public InGDPRPopup Popup => InGDPRPopup.esta ?? throw new InvalidOperationException("no consent popup has started");

        /// <summary>Boots and runs until the controller has started its adapters and, with them, the popup.</summary>
        public InGDPRPopup UntilPopupStarted()
        {
            game.Boot();
            Assert.True(game.Host.RunUntil(() => PubliController.publiController?.inicializado == true, 600), "the controller did not start its adapters");
            game.Host.Step();
            return game.Popup;
        }

        public string TextOf(SceneObject? obj) =>
            obj?.GetComponentInChildren<TextWidget>(includeInactive: true)?.Text ?? throw new InvalidOperationException("no text there");
    }
}
