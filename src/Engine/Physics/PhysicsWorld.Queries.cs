using Jitter2.Collision;

namespace Engine.Physics;

/// <summary>Look-ups into the world: which collider a tree proxy belongs to, how many contacts are live.</summary>
internal sealed partial class PhysicsWorld
{
    public static Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy is IColliderShape s ? s.Collider : null;

    public int ActiveContactCount => J.RawData.ActiveContacts.Length;
}
