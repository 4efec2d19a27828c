namespace Groundweave.Engine;

/// <summary>A service of the engine that takes part in the frame (physics, audio…).</summary>
internal interface IEngineSubsystem
{
    /// <summary>Lower runs first within the same call.</summary>
    int Order { get; }

    /// <summary>One physics step of <paramref name="deltaTime"/> scaled seconds, after the behaviours' fixed updates.</summary>
    void PhysicsStep(float deltaTime);

    /// <summary>After the frame's updates and timed routines, before drawing.</summary>
    void LateFrame();

    /// <summary>The engine ends; free what the subsystem holds.</summary>
    void Shutdown();
}
