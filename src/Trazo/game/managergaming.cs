using Trazo.Ads.Core;
using Trazo.Analytics;
using Trazo.Engine.Scenes;
using Trazo.Engine.Widgets;
using Trazo.Scenes;

namespace Trazo.Gameplay;

/// <summary>
/// Runs play in the level scene: opens the stored level, turns stroke results into failed attempts
/// or a solve, records progress, and moves on to the next level or back to level select.
/// </summary>
public partial class managergaming : Component
{
    public const int LevelCount = 213;
    public const string CurrentLevelKey = "currentlvl";
    public const string HighestLevelKey = "maxlvl";
    public const string HintsKey = "ayudas";

    // Editor-set: one entry per level, by level index.
    public List<SceneObject> lvls = [];
    public List<int> numposrequired = [];
    public List<Picture> completephotos = [];
    public List<string> nombreMarca = [];

    // Editor-set scene references.
    public SceneObject? particlestars;
    public SceneObject? truelogo;
    public SceneObject? textLogo;
    public SceneObject? buttonHelp;
    public SceneObject? buttonReward;
    public SceneObject? buttonNext;
    public Picture? imagenAyuda0;
    public Picture? imagenAyuda1;
    public Picture? imagenAyuda2;
    public Picture? imagenAyuda3;

    /// <summary>Editor-set: the lifted stroke, faded out with a cue when it missed.</summary>
    public StrokeFade? strokeFade;

    public int numcurrentlvl;
    public SceneObject? currentlvl;
    public int numcurrenttruepos;
    public bool trueanswer;
    public float numIntentos;
    public int numeroAyudas;
    public bool cannext;

    protected override void Start()
    {
        var prefs = Game.Prefs;
        numIntentos = 0;

        if (!prefs.HasKey(HintsKey)) prefs.SetInt(HintsKey, 1);
        numeroAyudas = prefs.GetInt(HintsKey, 0);

        cannext = true;
        truelogo?.SetActive(false);
        numcurrenttruepos = 0;
        trueanswer = false;

        if (lvls.Count == 0)
        {
            Game.Log.Error("managergaming: the level scene has no levels");
            return;
        }
        numcurrentlvl = IsValidLevel(prefs.GetInt(CurrentLevelKey, 0));
        currentlvl = lvls[numcurrentlvl];
        currentlvl.SetActive(true);
        voidchangemunlvl();

        ShowHintStock();
        SubscribeToReward();
    }

    protected override void Update()
    {
        if (!trueanswer) return;
        trueanswer = false;
        managercurrentlvl();
    }

    protected override void OnDestroy() => UnsubscribeFromReward();

    public void nextbutton()
    {
        numIntentos = 0;
        var fin = PlayableLevels;
        // Past the last level nothing is left to advance, however often Next is pressed.
        if (cannext && numcurrentlvl < fin)
        {
            lvls[numcurrentlvl].SetActive(false);
            numcurrentlvl += 1;
            Game.Prefs.SetInt(CurrentLevelKey, numcurrentlvl);
            if (numcurrentlvl >= fin)
            {
                // Past the last level: level select takes over; no further level is shown.
                currentlvl = null;
                Game.Scenes.Load(SceneNames.LevelSelect);
            }
            else
            {
                voidchangemunlvl();
                currentlvl = lvls[numcurrentlvl];
                currentlvl.SetActive(true);
                truelogo?.SetActive(false);
                buttonHelp?.SetActive(true);
                buttonReward?.SetActive(true);
                buttonNext?.SetActive(false);
            }
        }
        PubliController.publiController?.mostrarInter(0);
    }

    public void volverMenu() => Game.Scenes.Load(SceneNames.LevelSelect);

    /// <summary>Shows the brand name of the current level.</summary>
    public void voidchangemunlvl()
    {
        var text = textLogo?.GetComponent<TextWidget>();
        if (text is not null && numcurrentlvl < nombreMarca.Count) text.Text = nombreMarca[numcurrentlvl];
        Game.Log.Debug($"aaa managergaming 1: level {numcurrentlvl}");
    }

    /// <summary>Judges the stroke result that linedraw left waiting.</summary>
    public void managercurrentlvl()
    {
        if (currentlvl is null) return;
        if (numcurrenttruepos < numposrequired[numcurrentlvl])
        {
            numIntentos += 1;
            Game.Log.Debug($"aaa managergaming 2: attempts {numIntentos}");
            strokeFade?.Fail();
            return;
        }
        strokeFade?.Clear();

        Game.Log.Debug($"aaa managergaming 3: solved after {numIntentos} attempts");
        var logo = currentlvl.GetChild(0).GetComponent<ImageWidget>();
        if (logo is not null) logo.Picture = completephotos[numcurrentlvl];
        var puntos = currentlvl.GetChild(1);
        if (particlestars is not null && puntos.ChildCount > 0) Game.Instantiate(particlestars, puntos.GetChild(0).Position);
        HideHints(currentlvl);
        truelogo?.SetActive(true);
        buttonHelp?.SetActive(false);
        buttonReward?.SetActive(false);
        buttonNext?.SetActive(true);

        // Without the analytics singleton the solve still counts.
        MyAnalytic.instance?.terminarNivel(numcurrentlvl, numIntentos);
        numIntentos = 0;
        if (Game.Prefs.GetInt(HighestLevelKey, 0) < numcurrentlvl + 1) Game.Prefs.SetInt(HighestLevelKey, numcurrentlvl + 1);
    }

    // The game ends after its last level even when the scene data holds more entries.
    private int PlayableLevels => Math.Min(LevelCount, lvls.Count);

    /// <summary>
    /// A stored level outside the list (213 after the last level, or a damaged value) opens the
    /// nearest real level instead of failing the scene.
    /// </summary>
    private int IsValidLevel(int nivel)
    {
        if (nivel >= 0 && nivel < PlayableLevels) return nivel;
        var elegido = Math.Clamp(nivel, 0, PlayableLevels - 1);
        Game.Log.Warning($"managergaming: \"{CurrentLevelKey}\" = {nivel} is not a level; opening level {elegido}");
        return elegido;
    }
}
