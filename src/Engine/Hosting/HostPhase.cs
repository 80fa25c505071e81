namespace Engine.Hosting;

/// <summary>
/// The points of a frame where engine systems run, in frame order. Behaviour moments and routines
/// run between them as the comments say.
/// </summary>
public enum HostPhase
{
    /// <summary>Input is read (then UI pointer dispatch, at a higher order).</summary>
    Input,
    /// <summary>Start of each physics step: queued registrations. Behaviours' physics steps follow.</summary>
    PhysicsStepBegin,
    /// <summary>The physics world steps and delivers contacts. Routines waiting for the step follow.</summary>
    PhysicsSimulate,
    /// <summary>After behaviours' frame updates and routines: tweens, clips, the dispatcher, music.</summary>
    FrameUpdate,
    /// <summary>Batch jobs scheduled for the frame. Behaviours' late frames follow.</summary>
    ScheduleJobs,
    /// <summary>After the late frames: layout of the UI.</summary>
    Layout,
    /// <summary>3D drawing (window only).</summary>
    Draw3D,
    /// <summary>2D and UI drawing (window only).</summary>
    DrawOverlay,
    /// <summary>After end-of-frame routines and destruction.</summary>
    EndOfFrame,
}
