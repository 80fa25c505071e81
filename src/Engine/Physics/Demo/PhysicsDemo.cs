namespace Engine.Physics;

/// <summary>The physics demonstration scene, "physics-demo".</summary>
public static class PhysicsDemo
{
    public const string SceneName = "physics-demo";

    internal static void Register() { }
}
