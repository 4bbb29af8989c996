using Voltaro.Engine.Scenes;

namespace Voltaro.Game.Ui.Effects;

/// <summary>Binds a button to an operation of a behaviour in the scene: the click calls it.</summary>
public sealed class ClickAction : Behaviour
{
    public Action? Action { get; set; }

    public void OnClick() => Action?.Invoke();
}
