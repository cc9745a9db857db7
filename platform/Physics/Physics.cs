/*
 * Forwards static calls to the physics world registered with the current engine, so callers need
 * no reference to it. Each member goes through World, which repeats the system lookup on every
 * access and keeps nothing, so calls follow a change of current engine. Settings and results
 * therefore belong to that engine's world, and one must have been added before any member is used.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>The physics world of the current engine, reached statically, and its queries.</summary>
public static class Physics
{
    /// <summary>The current engine's physics world.</summary>
    /// <exception cref="InvalidOperationException">No world was added to the current engine.</exception>
    public static PhysicsWorld World =>
        Engine.Current.GetSystem<PhysicsWorld>()
        ?? throw new InvalidOperationException("No physics world: add one with engine.AddSystem(new PhysicsWorld())");

    /// <summary>
    /// Vector3 is a value type, so a single component can't be assigned through this property;
    /// build a whole vector and assign that. The broad phase reads the world's gravity at each
    /// gathering to size every shape's reach.
    /// </summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        // Without a world this throws rather than keeping the value for a world added later.
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.SetLayerCollision"/>
    public static void SetLayerCollision(int layerA, int layerB, bool collide) => World.SetLayerCollision(layerA, layerB, collide);

    public static bool GetLayerCollision(int layerA, int layerB) => World.GetLayerCollision(layerA, layerB);

    /// <summary>
    /// Triggers are included by default, so a caller after solids only must pass false.
    /// </summary>
    public static List<Collider> OverlapSphere(Vector3 center, float radius, int layerMask = Layers.Everything, bool includeTriggers = true) =>
        World.OverlapSphere(center, radius, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.OverlapSphere(Vector3, float, List{Collider}, int, bool)"/>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything, bool includeTriggers = true) =>
        World.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    /// <summary>
    /// Unlike the ray queries that default to an infinite distance, this one makes the caller give
    /// a limit.
    /// </summary>
    public static List<RaycastHit> SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask = Layers.Everything, bool includeTriggers = true) =>
        World.SphereCastAll(origin, radius, direction, maxDistance, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.SphereCastAll(Vector3, float, Vector3, float, List{RaycastHit}, int, bool)"/>
    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = Layers.Everything, bool includeTriggers = true) =>
        World.SphereCastAll(origin, radius, direction, maxDistance, results, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything, bool includeTriggers = true) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>
    /// Omitting maxDistance leaves the ray unbounded; passing a list after the distance selects the
    /// overload that takes the caller's list.
    /// </summary>
    public static List<RaycastHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.Everything, bool includeTriggers = true) =>
        World.RaycastAll(origin, direction, maxDistance, layerMask, includeTriggers);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll(Vector3, Vector3, float, List{RaycastHit}, int, bool)"/>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results, int layerMask = Layers.Everything, bool includeTriggers = true) =>
        World.RaycastAll(origin, direction, maxDistance, results, layerMask, includeTriggers);
}
