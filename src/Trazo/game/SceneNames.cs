namespace Trazo.Gameplay;

/// <summary>Every scene name, in one place: the scene catalogue registers them, scripts load them, the scene lists name them.</summary>
public static class SceneNames
{
    /// <summary>The start-up scene: the first scene of a normal run; no code loads it by name.</summary>
    public const string Startup = "Inicio";
    public const string Splash = "0_Splash";
    public const string LevelSelect = "1_SeleccionNivel";
    public const string Level = "2_Mesa";

    /// <summary>Start-up of the ad test: the controller and the start-up ad, then "SampleScene".</summary>
    public const string AdTestStartup = "InicioPubli";
    public const string SampleScene = "SampleScene";
    public const string SampleScene_1 = "SampleScene_1";
}
