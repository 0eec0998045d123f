/*
 * Forwards gravity and ray casts to the physics of whichever World is current at each call, so
 * World.Current must be set first.
 */
namespace Wriggle.Engine.Physics;

using Wriggle.Engine.Core;

/// <summary>Static access to the physics of <see cref="World.Current"/>.</summary>
public static class Physics
{
    static PhysicsWorld P => World.Current!.physics;
    public static Vector3 gravity { get => P.gravity; set => P.gravity = value; }

    /// <summary>
    /// Has no hitTriggers parameter, so PhysicsWorld's default applies and triggers are hit too.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1)
        => P.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = -1)
        => P.Raycast(origin, direction, out _, maxDistance, layerMask);
}
