/*
 * Supplies a fixed seed in place of the repository's own, so that targeting can be tested against
 * known campaigns. ServerFixture reads SeedJson while initializing, writes it to seed.json in its
 * temp folder and passes that path to the server before it starts. Changes to the text therefore
 * reach every test class that uses this fixture.
 */
namespace Trazo.AdServer.Tests;

/// <summary>A server over a seed made for targeting: one campaign per rule, each named after what it targets.</summary>
public sealed class TargetingSeedFixture : ServerFixture
{
    /// <summary>
    /// "world" is the plain case, with no country, language or category, and the others depart from
    /// it. "spain" sets a country and "spanish" a language, so the two can be told apart. "puzzle"
    /// differs in letter case from app 1's category, and "plus" has a plus sign inside one category
    /// name. "self" carries app 1's own id, "paused" is inactive, and "top" has priority 5 against
    /// 0 elsewhere. "mixed" joins an iOS, an Android and a platformless creative, one with a query
    /// already in its address. App 2 leaves out categories and ubicaciones, where app 1 has an
    /// empty ubicaciones list.
    /// </summary>
    protected override string? SeedJson => """
        {
          "apps": [
            { "id": 1, "nombre": "Asking app", "tiempo_entre_inter": 60, "categories": ["puzzle"],
              "ubicaciones": [] },
            { "id": 2, "nombre": "Bare app", "tiempo_entre_inter": 45 }
          ],
          "campaigns": [
            { "id": "spain", "id_app": 10, "nombre": "", "prioridad": 0, "activa": true, "paises": ["ES"],
              "recursos": [ { "id": "spain-b", "tipo": "Banner", "url": "publi/htmls/defaultBannerAndroid.html", "plataforma": "Android" } ] },
            { "id": "spanish", "id_app": 11, "nombre": "", "prioridad": 0, "activa": true, "idiomas": ["es"],
              "recursos": [ { "id": "spanish-b", "tipo": "Banner", "url": "publi/htmls/defaultBannerAndroid.html", "plataforma": "Android" } ] },
            { "id": "world", "id_app": 12, "nombre": "", "prioridad": 0, "activa": true,
              "recursos": [ { "id": "world-b", "tipo": "Banner", "url": "https://cdn.example.test/world.html", "plataforma": "Android" } ] },
            { "id": "puzzle", "id_app": 13, "nombre": "", "prioridad": 0, "activa": true, "categorias": ["Puzzle"],
              "recursos": [ { "id": "puzzle-i", "tipo": "Interstitial", "url": "publi/htmls/defaultInterAndroid.html", "plataforma": "Android" } ] },
            { "id": "plus", "id_app": 19, "nombre": "", "prioridad": 0, "activa": true, "categorias": ["word+puzzle"],
              "recursos": [ { "id": "plus-b", "tipo": "Banner", "url": "publi/htmls/defaultBannerAndroid.html", "plataforma": "Android" } ] },
            { "id": "racing", "id_app": 14, "nombre": "", "prioridad": 0, "activa": true, "categorias": ["racing"],
              "recursos": [ { "id": "racing-i", "tipo": "Interstitial", "url": "publi/htmls/defaultInterAndroid.html", "plataforma": "Android" } ] },
            { "id": "self", "id_app": 1, "nombre": "", "prioridad": 0, "activa": true,
              "recursos": [ { "id": "self-b", "tipo": "Banner", "url": "publi/htmls/defaultBannerAndroid.html", "plataforma": "Android" } ] },
            { "id": "paused", "id_app": 15, "nombre": "", "prioridad": 0, "activa": false,
              "recursos": [ { "id": "paused-b", "tipo": "Banner", "url": "publi/htmls/defaultBannerAndroid.html", "plataforma": "Android" } ] },
            { "id": "ios", "id_app": 16, "nombre": "", "prioridad": 0, "activa": true,
              "recursos": [ { "id": "ios-b", "tipo": "Banner", "url": "publi/htmls/defaultBannerAndroid.html", "plataforma": "iOS" } ] },
            { "id": "mixed", "id_app": 17, "nombre": "", "prioridad": 0, "activa": true,
              "recursos": [
                { "id": "mixed-ios", "tipo": "Banner", "url": "publi/htmls/defaultBannerAndroid.html", "plataforma": "iOS" },
                { "id": "mixed-r", "tipo": "Incentivado", "url": "publi/htmls/defaultIncentivadoAndroid.html?from=seed", "plataforma": "Android" },
                { "id": "mixed-any", "tipo": "Banner", "url": "publi/htmls/defaultBannerAndroid.html" }
              ] },
            { "id": "top", "id_app": 18, "nombre": "", "prioridad": 5, "activa": true,
              "recursos": [ { "id": "top-b", "tipo": "Banner", "url": "publi/htmls/defaultBannerAndroid.html", "plataforma": "Android" } ] }
          ]
        }
        """;
}
