namespace Wriggle.Game;

public partial class Player
{
    [NonSerialized] float wallStuckTimer;

    /// <summary>How close to a wall's inner face (units) the head must be for the snake to count as pressed against it.</summary>
    const float WallContact = 3.5f;

    /// <summary>
    /// A snake left heading into a wall would push there for ever. Once it has stood still against one for
    /// a moment with nobody steering, its heading turns along the wall, towards the side with more room.
    /// </summary>
    void SlideAlongWall(float dt, bool steered)
    {
        var v = lastVelocityTo;
        float speed = v.Length();
        var tuning = DesktopPlayTuning.Current.walls;
        var p = transform.position;
        float limit = ArenaField.halfSize - WallContact;
        bool intoX = MathF.Abs(p.X) > limit && v.X * p.X > 0;
        bool intoZ = MathF.Abs(p.Z) > limit && v.Z * p.Z > 0;
        // Moving at less than a quarter of its speed counts as standing still.
        bool still = dt > 0 && LastMoveMag < MathF.Max(tuning.stuckMove, 0.25f * speed * dt);
        if (steered || speed < 1e-4f || !(intoX || intoZ) || !still)
        {
            if (dt > 0) wallStuckTimer = 0;
            return;
        }
        wallStuckTimer += dt;
        if (wallStuckTimer < tuning.stuckSeconds) return;
        wallStuckTimer = 0;

        var along = v;
        if (intoX) along.X = 0;
        if (intoZ) along.Z = 0;
        if (along.LengthSquared() < 1e-6f * speed * speed)
        {
            // Straight into the wall (or a corner): turn towards the arena's middle along the wall.
            along = intoX && !intoZ ? new Vector3(0, 0, p.Z > 0 ? -1 : 1)
                  : intoZ && !intoX ? new Vector3(p.X > 0 ? -1 : 1, 0, 0)
                  : new Vector3(-MathF.Sign(p.X), 0, -MathF.Sign(p.Z));
        }
        lastVelocityTo = Maths.Direction(along) * speed;
    }
}
