using Furrow.Engine.Core;

namespace Furrow.Game.Vehicle;

/// <summary>A pointing-hand hint that moves from one control to the next when its button is pressed.</summary>
public sealed class HandOnOf : Component
{
    public SceneObject? ButtonHand;
    public SceneObject? Button1Hand;

    public void ButtonDown()
    {
        Button1Hand?.SetActive(true);
        ButtonHand?.SetActive(false);
    }
}
