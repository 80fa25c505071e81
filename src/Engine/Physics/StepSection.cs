namespace Engine.Physics;

/// <summary>The parts of the physics step that the world times, each a slot of <see cref="PhysicsWorld.SectionTicks"/>.</summary>
internal enum StepSection
{
    /// <summary>The step-begin system: queued registrations carried out.</summary>
    Begin,
    /// <summary>Before Jitter2's step: kinematic bodies, queued forces, wheels.</summary>
    BeforeStep,
    /// <summary>Jitter2's step (and the tree's extra passes).</summary>
    JitterStep,
    /// <summary>Poses written back to the objects.</summary>
    WriteBack,
    /// <summary>After the step: joint breaks, contacts and triggers delivered.</summary>
    AfterStep,
}
