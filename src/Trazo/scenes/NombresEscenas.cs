namespace Trazo.Scenes;

/// <summary>Scene names, as the scene catalogue registers them and the scene lists name them.</summary>
public static class NombresEscenas
{
    /// <summary>The start-up scene: the first scene of a normal run; no code loads it by name.</summary>
    public const string Inicio = "Inicio";
    public const string Splash = "0_Splash";
    public const string SeleccionNivel = "1_SeleccionNivel";
    public const string Mesa = "2_Mesa";

    /// <summary>Start-up of the ad test: the controller and the start-up ad, then "SampleScene".</summary>
    public const string InicioPubli = "InicioPubli";
    public const string SampleScene = "SampleScene";
    public const string SampleScene_1 = "SampleScene_1";
}
