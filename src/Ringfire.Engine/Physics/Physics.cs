/*
 * Gives game code a static way into physics: the members forward to the PhysicsWorld of whichever
 * world is current, and no state is kept here. Settings such as gravity and trigger handling
 * therefore belong to that world and do not carry over when World.Current changes. Casts default
 * to DefaultRaycastLayers and overlaps to AllLayers, so the two families can see different
 * colliders when no mask is given. The default arguments repeat those of PhysicsWorld and must be
 * changed in both places, since C# fixes them where the call is compiled.
 */
using System.Numerics;

namespace Ringfire.Engine.Physics;

/// <summary>Static view of the current world's <see cref="PhysicsWorld"/>, as game code reads it.</summary>
public static class Physics
{
    /// <summary>
    /// Compile-time constants, because optional parameters accept nothing else; assemblies built
    /// against an older value keep it until rebuilt.
    /// </summary>
    public const int AllLayers = PhysicsWorld.AllLayers;
    public const int DefaultRaycastLayers = PhysicsWorld.DefaultRaycastLayers;
    public const int IgnoreRaycastLayer = PhysicsWorld.IgnoreRaycastLayer;

    /// <summary>
    /// Looked up again on every access, so a call after a world switch reaches the new world;
    /// caching it would leave queries running against the old one.
    /// </summary>
    private static PhysicsWorld W => World.Current.Physics;

    public static Vector3 Gravity { get => W.Gravity; set => W.Gravity = value; }
    /// <summary>
    /// Consulted when a query passes UseGlobal; a query that passes Collide gets triggers whatever
    /// this says.
    /// </summary>
    public static bool QueriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>
    /// Affects movers, which skip solids on an ignored layer pair. Ray, cast and overlap queries
    /// filter by their layerMask instead and do not look at this.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
    /// <summary>
    /// The queries below do this themselves before they gather candidates, so game code does not
    /// need to call it ahead of them.
    /// </summary>
    public static void SyncTransforms() => W.SyncTransforms();

    /// <summary>
    /// Direction need not be unit length, as it is normalised first: (0, 0, 5) with maxDistance 10
    /// reaches 10 units, not 50. A near-zero direction gives false.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, out hit, maxDistance, layerMask, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.Raycast(origin, direction, maxDistance, layerMask, triggers);

    /// <summary>
    /// Hits are sorted before they are copied, so a short array keeps the nearest: five hits and
    /// room for three return 3. Slots past the returned count keep their old contents.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, triggers);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.RaycastAll(origin, direction, maxDistance, layerMask, triggers);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCastNonAlloc(origin, radius, direction, results, maxDistance, layerMask, triggers);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.SphereCastAll(origin, radius, direction, maxDistance, layerMask, triggers);

    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphere(center, radius, layerMask, triggers);

    /// <summary>
    /// Results come in gathering order, not by distance, so a full array may have dropped a nearer
    /// collider.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapSphereNonAlloc(center, radius, results, layerMask, triggers);

    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.CheckSphere(center, radius, layerMask, triggers);

    /// <summary>
    /// The points are the cap centres, so the full length is their distance plus twice the radius:
    /// points 1 apart with radius 0.5 make a capsule 2 long.
    /// </summary>
    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapCapsule(point0, point1, radius, layerMask, triggers);

    public static int OverlapCapsuleNonAlloc(Vector3 point0, Vector3 point1, float radius, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapCapsuleNonAlloc(point0, point1, radius, results, layerMask, triggers);

    /// <summary>Colliders met by a sphere swept straight up by height (infinity: no limit); see <see cref="PhysicsWorld.OverlapVerticalSweep(Vector3, float, float, Collider[], int, QueryTriggerInteraction)"/>.</summary>
    public static int OverlapVerticalSweep(Vector3 center, float radius, float height, Collider[] results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapVerticalSweep(center, radius, height, results, layerMask, triggers);

    /// <summary>
    /// The list grows as needed, so nothing is cut off as it can be with the array form.
    /// </summary>
    public static int OverlapVerticalSweep(Vector3 center, float radius, float height, List<Collider> results,
        int layerMask = AllLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        W.OverlapVerticalSweep(center, radius, height, results, layerMask, triggers);
}
