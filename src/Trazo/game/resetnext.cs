using Trazo.Engine.Scenes;

namespace Trazo.Gameplay;

/// <summary>Lets the level manager's Next button work again; bound to an action in the scene.</summary>
public class resetnext : Component
{
    public managergaming? manager;

    public void nextbuttonreset()
    {
        if (manager is not null) manager.cannext = true;
    }
}
