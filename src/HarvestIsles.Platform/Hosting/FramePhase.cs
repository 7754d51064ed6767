namespace HarvestIsles.Platform.Hosting;

/// <summary>Points in the frame where engine systems (physics, tweens, animators, drawing) plug in.</summary>
public enum FramePhase
{
    /// <summary>After input was read, before anything else.</summary>
    Input,

    /// <summary>Pointer events go to the interface, top-most element first.</summary>
    PointerRouting,

    /// <summary>After every fixed step's OnPhysicsStep: motion integration and trigger enter/leave.</summary>
    PhysicsStep,

    /// <summary>After routines and delayed calls: tweens, animators, particles (ordered by the handler's order).</summary>
    Animate,

    /// <summary>After OnLateUpdate, before routines waiting for the end of the frame.</summary>
    EndOfFrame,

    /// <summary>Drawing; only hosts with a renderer reach it.</summary>
    Draw,
}
