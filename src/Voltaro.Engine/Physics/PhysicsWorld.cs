namespace Voltaro.Engine.Physics;

/// <summary>The rigid-body world of the runtime, stepped at the fixed physics rate.</summary>
public sealed partial class PhysicsWorld
{
    private readonly Runtime _runtime;

    internal PhysicsWorld(Runtime runtime) => _runtime = runtime;

    internal Runtime Runtime => _runtime;

    /// <summary>One fixed step: moves the bodies, then tells behaviours of triggers and collisions.</summary>
    internal void Step(float dt) => StepCore(dt);

    partial void StepCoreImpl(float dt);

    private void StepCore(float dt) => StepCoreImpl(dt);
}

/// <summary>A shape attached to a scene object; a trigger reports what enters it instead of colliding.</summary>
public abstract class Collider : Scenes.Component
{
    public bool IsTrigger { get; set; }
}
