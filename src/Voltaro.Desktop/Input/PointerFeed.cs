using System.Numerics;
using Voltaro.Engine.Input;

namespace Voltaro.Desktop.Input;

/// <summary>
/// Turns the mouse button's state and its edges since the last frame into pointer events, so a tap that
/// goes down and up between two frames (a touchpad tap) still presses and releases.
/// </summary>
internal static class PointerFeed
{
    public static void Apply(InputState input, Vector2 canvasPoint, bool down, bool pressed, bool released)
    {
        if (pressed && released)
        {
            // Both edges in one frame: replay them in the order they must have happened.
            if (down)
            {
                input.SetPointer(canvasPoint, false);
                input.SetPointer(canvasPoint, true);
            }
            else
            {
                input.SetPointer(canvasPoint, true);
                input.SetPointer(canvasPoint, false);
            }
            return;
        }
        if (pressed && !input.PointerHeld) input.SetPointer(canvasPoint, true);
        else if (released && input.PointerHeld) input.SetPointer(canvasPoint, false);
        input.SetPointer(canvasPoint, down);
    }
}
