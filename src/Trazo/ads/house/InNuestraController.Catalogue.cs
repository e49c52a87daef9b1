using Trazo.Ads.Core;
using Trazo.Ads.Core.Json;
using Trazo.Engine.Platform;
using Trazo.Engine.Tasks;

namespace Trazo.Ads.House;

// The campaign catalogue: asked once per run, read into campaigns, and the rotation over them.
public sealed partial class InNuestraController
{
    /// <summary>The catalogue; none until the answer has been read, and none when reading fails.</summary>
    public InCampanya?[]? campanyas;

    /// <summary>Rotation position, shared by the three kinds.</summary>
    public int indiceCampanya;

    /// <summary>Asks the ad server for the campaigns, waits for the answer, and replaces the catalogue.</summary>
    public IEnumerator<Wait?> solicitarCampanyas()
    {
        var url = HouseAddresses.Campaigns(Platform, PubliController.publiController);
        if (url is null) yield break;
        Game.Log.Debug("aaa InNuestraController-70: " + url);
        var request = Game.Http.Get(url);
        yield return Wait.Request(request);
        // An answer the transport gave up on (too large, too slow) is worth a line: it is an attack or a fault.
        if (request.LimitReached) Game.Log.Warning("aaa InNuestraController: campaign answer given up: " + request.Error);
        // Whatever the outcome: a failed request's empty body reads as no catalogue.
        try
        {
            campanyas = GetCampanyasFromJson(JsonTree.Parse(request.Text), Game.Random);
        }
        catch (Exception e)
        {
            Game.Log.Error("aaa InNuestraController: campaign answer could not be read: " + e.Message);
        }
    }

    /// <summary>The campaigns of an answer, or none when it has none (see <see cref="HouseCampaignReader"/>).</summary>
    public static InCampanya?[]? GetCampanyasFromJson(JsonTree jsonNode, GameRandom? random = null) => HouseCampaignReader.Campaigns(jsonNode, random);

    /// <summary>The resources of a campaign, or none for a container without children; an absent node is a failure.</summary>
    public static InRecurso[]? GetRecursosFromJson(JsonTree jsonNode) => HouseCampaignReader.Resources(jsonNode);

    /// <summary>
    /// Draws a creative of kind <paramref name="kind"/> by rotating over the catalogue from
    /// <see cref="indiceCampanya"/> (see <see cref="HouseCampaignReader.Pick"/>); null when none has one.
    /// </summary>
    public (InRecurso Recurso, InCampanya Campanya)? PickCreative(string kind) => HouseCampaignReader.Pick(campanyas, ref indiceCampanya, kind);
}
