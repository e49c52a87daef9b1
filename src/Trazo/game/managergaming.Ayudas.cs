namespace Trazo.Gameplay;

// Hints and rewarded help of the level manager; they need the mediation controller and come with it.
public partial class managergaming
{
    public void rewardbutton()
    {
    }

    public void pedirPubli()
    {
    }

    /// <summary>Shows the hint stock on the reward button.</summary>
    private void ponerImagenAyuda()
    {
    }

    /// <summary>Adds the reward handler to the controller's reward event.</summary>
    private void suscribirRecompensa()
    {
    }

    /// <summary>Removes the reward handler again.</summary>
    private void quitarRecompensa()
    {
    }
}
