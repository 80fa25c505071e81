using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The "jobified-ragdolls" scene: a row of simple active ragdolls that balance and step with their
/// leg logic on the worker threads, beside a fountain of point bodies. Up and Down push them, S slows
/// time, Space starts the scene again.
/// </summary>
public static class JobifiedRagdollsDemo
{
    public const string SceneName = "jobified-ragdolls";
    public const int FigureCount = 5;
    public const float Spacing = 1.6f;

    static readonly Color Body = Color.FromBytes(70, 110, 200);

    public static void Register() => SceneSet.RegisterBuilder(SceneName, _ => Build());

    public static ExampleJobs Build()
    {
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(-5f, 5f, -9f);
        cam.Transform.LookAt(new Vector3(2f, 1f, 2f));
        cam.AddComponent<Camera>().FieldOfView = 55;
        var framing = cam.AddComponent<CameraMultiTarget>();
        // The figures lean into their steps and wander forward: the field is wide.
        SoldierTemplate.Ground(200, Color.FromBytes(90, 150, 70));

        var jobs = new SceneObject("jobs").AddComponent<ExampleJobs>();
        jobs.Transform.Position = new Vector3(7f, 0.2f, 0f);
        new SceneObject("Game Controller").AddComponent<ExampleGameController>().cameraMultiTarget = framing;
        for (int i = 0; i < FigureCount; i++)
            ExampleFigure.Build(new Vector3((i - (FigureCount - 1) / 2f) * Spacing, 0, 0), $"Figure {i + 1}", Body);
        return jobs;
    }
}
