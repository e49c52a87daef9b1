using System.Globalization;
using Trazo.Engine.Logging;
using Trazo.Engine.Scenes;

namespace Trazo.Ads.Core;

/// <summary>
/// The adapter list by position, in the order of the controller's network objects: built once by
/// the first configuration pass, then found by network key (full, ignoring case) or walked by key
/// substring for banner hiding. Before it is built it has no adapters, and every lookup finds none.
/// </summary>
public sealed class AdapterRegistry
{
    public List<InControladorRedParent?> Adapters { get; set; } = [];

    /// <summary>One position per object; each adapter is initialised once, and one that fails leaves the walk going.</summary>
    public void Build(List<SceneObject> objects, PubliController controller, ILog log)
    {
        Adapters = [.. Enumerable.Repeat<InControladorRedParent?>(null, objects.Count)];
        for (var p = 0; p < objects.Count; p++)
        {
            try
            {
                var adapter = objects[p].GetComponent<InControladorRedParent>()
                    ?? throw new InvalidOperationException("el objeto '" + objects[p].Name + "' no lleva controlador de red");
                Adapters[p] = adapter;
                adapter.inicializar(controller);
            }
            catch (Exception e)
            {
                log.Error("aaa PubliController-110: Error en Controladores Redes, no se puede cargar el InControladorRed. " + p + " " + e.Message);
            }
        }
    }

    /// <summary>The first adapter whose key equals <paramref name="key"/> ignoring case; the walk stops at an empty position.</summary>
    public InControladorRedParent? Find(string? key, ILog log)
    {
        log.Debug("aaa PubliController-142: Obteniendo el controlador para la red: " + key);
        if (key is null)
        {
            log.Error("aaa PubliController-153: Error obteniendo el controlador para la red: no se ha dado ninguna red");
            return null;
        }
        var wanted = key.ToLowerInvariant();
        for (var p = 0; p < Adapters.Count; p++)
        {
            if (Adapters[p] is not { } adapter)
            {
                log.Error("aaa PubliController-153: Error obteniendo el controlador para la red: " + Missing(p));
                return null;
            }
            if (adapter.red?.ToLowerInvariant() == wanted) return adapter;
        }
        log.Debug("aaa PubliController: No se encontró el controlador para la red: " + key);
        return null;
    }

    /// <summary>The adapter at position <paramref name="p"/>, or null while the position is empty or not there yet.</summary>
    public InControladorRedParent? At(int p) => p >= 0 && p < Adapters.Count ? Adapters[p] : null;

    /// <summary>The error text of a position that has no adapter to ask.</summary>
    public string Missing(int p) => p < Adapters.Count
        ? "no hay controlador de red en la posición " + p.ToString(CultureInfo.InvariantCulture)
        : "la lista de controladores de red no tiene todavía la posición " + p.ToString(CultureInfo.InvariantCulture);

    /// <summary>The keys of every adapter whose key does not contain <paramref name="key"/>; never an empty entry.</summary>
    public List<string> KeysOtherThan(string key)
    {
        var others = new List<string>(Math.Max(0, Adapters.Count - 1));
        foreach (var adapter in Adapters)
            if (adapter is not null && !string.IsNullOrEmpty(adapter.red) && !adapter.red.Contains(key, StringComparison.Ordinal))
                others.Add(adapter.red);
        return others;
    }

    /// <summary>Hides the banner of every adapter whose key contains <paramref name="key"/>; an adapter's exception reaches the caller.</summary>
    public void HideBannersOf(string key)
    {
        foreach (var adapter in Adapters)
            if (adapter is not null && adapter.red.Contains(key, StringComparison.Ordinal)) adapter.ocultarBanner();
    }

    /// <summary>Hides the banners in order up to the first that fails (it throws, or its position is empty); returns that failure's text.</summary>
    public string? HideAllBanners()
    {
        for (var p = 0; p < Adapters.Count; p++)
        {
            if (Adapters[p] is not { } adapter) return Missing(p);
            try
            {
                adapter.ocultarBanner();
            }
            catch (Exception e)
            {
                return e.Message;
            }
        }
        return null;
    }
}
