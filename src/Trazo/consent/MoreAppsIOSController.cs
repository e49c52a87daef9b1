using Trazo.Engine.Scenes;

namespace Trazo.Consent;

/// <summary>
/// Registers its object as a more-apps button for as long as it lives. Nothing calls
/// <see cref="activarBotones"/>, so these buttons keep the state the scene gives them.
/// </summary>
public sealed class MoreAppsIOSController : Component
{
    public static readonly List<SceneObject> listaBotonesMoreapps = [];

    protected override void Start() => listaBotonesMoreapps.Add(Owner);

    protected override void OnDestroy() => listaBotonesMoreapps.Remove(Owner);

    /// <summary>Activates every registered more-apps button.</summary>
    public static void activarBotones()
    {
        foreach (var boton in listaBotonesMoreapps.ToList()) boton.SetActive(true);
    }
}
