// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Numerics;
using Voltaro.Engine.Input;
using Voltaro.Engine.Scenes;
using Voltaro.Engine.Vehicles;

namespace Voltaro.Game.Play;

/// <summary>
/// The player car's input bridge: every physics step it hands the on-screen pedals and the chosen steering
/// input to the car controller. The keyboard's "Horizontal" axis steers in every scheme, so a desktop
/// player can drive whichever scheme is stored.
/// </summary>
public class MobileInputGet : Behaviour, IPhysicsStep
{
    public enum SteerType
    {
        TiltToSteer = 0,
        TouchSteer = 1,
        WheelSteer = 2,
    }

    public SteerType steerType = SteerType.TouchSteer;
    private CarController? vp;
    private MobileInputHolder? setter;
    public float steerFactor = 1f;
    public float flipFactor = 1f;
    public float deltaFactor = 10f;
    private Vector3 accelerationPrev;
    private Vector3 accelerationDelta;
    public RaceButton? rightTurn;
    public RaceButton? leftTurn;

    protected override void OnStart()
    {
        vp = GameObject.GetComponent<CarController>();
        setter = Runtime.FindObjectOfType<MobileInputHolder>();
        // The first delta is measured from the reading at start, not from a zero vector.
        accelerationPrev = Runtime.Input.Acceleration;
    }

    public void OnPhysicsStep()
    {
        if (setter == null || vp == null) return;
        var input = Runtime.Input;
        Vector3 a = input.Acceleration;
        accelerationDelta = a - accelerationPrev;
        accelerationPrev = a;

        vp.SetThrottle(setter.Throttle);
        vp.SetBrake(setter.Brake);
        vp.SetHandbrake(setter.Handbrake);
        vp.SetBoost(setter.Boost);

        float keys = input.GetAxis(InputNames.Horizontal);
        switch (steerType)
        {
            case SteerType.WheelSteer:
                vp.SetSteer(input.GetControlAxis(InputNames.SteeringWheel) + keys);
                break;
            case SteerType.TiltToSteer:
                vp.SetSteer(steerFactor * (a.X + deltaFactor * accelerationDelta.X) + keys);
                vp.SetYaw(a.X * flipFactor);
                vp.SetPitch(-(a.Z * flipFactor));
                break;
            default:
                if (leftTurn != null && rightTurn != null)
                    vp.SetSteer((leftTurn.buttonPressed ? -leftTurn.inputValue : rightTurn.inputValue) + keys);
                else if (keys != 0f)
                    vp.SetSteer(keys);
                break;
        }
    }
}
