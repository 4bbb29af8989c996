// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Numerics;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Play;

/// <summary>
/// Keeps the computer drivers' target "Test" just beyond the carrier, on the line from "Sphere" through it,
/// so a driver heading for the target comes at the carrier from the side away from "Sphere".
/// </summary>
public class AITarget : Behaviour, IFrameStep
{
    // How far beyond the carrier the target sits.
    public const float TargetDistance = 1.5f;

    private GameObject? _test;
    private GameObject? _sphere;

    public void OnFrame()
    {
        if (_test == null || _test.IsDestroyed || !_test.ActiveInHierarchy) _test = Find(ArenaObjects.Test);
        if (_sphere == null || _sphere.IsDestroyed || !_sphere.ActiveInHierarchy) _sphere = Find("Sphere");
        if (_test == null || _sphere == null) return;
        _test.Transform.Position = Place(Transform.Position, _sphere.Transform.Position);
    }

    /// <summary>The target for a carrier at <paramref name="carrier"/> and "Sphere" at <paramref name="sphere"/>.</summary>
    public static Vector3 Place(Vector3 carrier, Vector3 sphere)
    {
        Vector3 d = carrier - sphere;
        float len = d.Length();
        Vector3 u = len > 1e-6f ? d / len : Vector3.Zero;
        return carrier + TargetDistance * u;
    }
}
