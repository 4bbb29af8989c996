using Voltaro.Engine.Scenes;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Play;

/// <summary>The on-screen respawn button: puts the player's car back on its wheels.</summary>
public class RespawnClick : Behaviour
{
    public void OnClick()
    {
        if (Time.TimeScale <= 0f) return;
        Find(ArenaObjects.MyCar)?.GetComponent<VehicleDebug>()?.CallResetRotation();
    }
}
