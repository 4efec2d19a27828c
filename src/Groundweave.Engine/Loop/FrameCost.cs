namespace Groundweave.Engine;

/// <summary>Where a frame's main-thread time goes, as <see cref="FrameTimings"/> adds it up.</summary>
public enum FrameCost
{
    /// <summary>The whole <see cref="GameEngine.RunFrame"/>, drawing included.</summary>
    Step,
    Input,

    /// <summary>The fixed steps' physics stepping (subsystems' PhysicsStep), inside <see cref="FixedUpdate"/>.</summary>
    Physics,

    /// <summary>Fixed steps: FixedUpdate of every behaviour, physics and the routines waiting for the step.</summary>
    FixedUpdate,
    Update,

    /// <summary>Routines waiting for the next frame or for seconds, delayed destroys and subsystems' late work.</summary>
    TimedRoutines,

    /// <summary>Routines resumed at the end of the frame: the landscape's tile loop among them.</summary>
    EndOfFrameRoutines,

    /// <summary>The front end's whole render call.</summary>
    Render,
    Sky,
    Terrain,
    Trees,
    Grass,

    /// <summary>Mesh renderers of the scene, opaque and see-through.</summary>
    Scene,

    /// <summary>The sun's shadow map: the casters drawn from the sun.</summary>
    Shadows,
    Ui,

    /// <summary>GPU uploads and first-use work of the renderers, inside their own parts.</summary>
    Uploads,

    /// <summary>Handing the frame to the display, where a software rasteriser finishes its pixels.</summary>
    Present,
}
