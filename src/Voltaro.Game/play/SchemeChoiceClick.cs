using Voltaro.Engine.Scenes;

namespace Voltaro.Game.Play;

/// <summary>One button of the control-scheme chooser.</summary>
public class SchemeChoiceClick : Behaviour
{
    public string Scheme { get; set; } = GameScript.Touch;

    public void OnClick()
    {
        var controller = Find("GameScript")?.GetComponent<GameScript>();
        if (controller == null) return;
        switch (Scheme)
        {
            case GameScript.Tilt: controller.SetTiltControl(); break;
            case GameScript.Wheel: controller.SetWheelControl(); break;
            default: controller.SetTouchControl(); break;
        }
    }
}
