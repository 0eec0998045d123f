namespace Wriggle.Game;

/// <summary>
/// The square the walls enclose. Thrown food flies with its collider off, so nothing else stops it at
/// a wall: flights call <see cref="KeepInside"/> so a piece drops at the wall instead of landing
/// outside, where no snake can reach it.
/// </summary>
public static class ArenaField
{
    /// <summary>Half the side of the walled square, centred on the origin; unbounded until an arena is built.</summary>
    [RunState(float.PositiveInfinity, Scene = true)] public static float halfSize = float.PositiveInfinity;

    /// <summary>How far from a wall's inner face a piece is stopped.</summary>
    public const float Margin = 0.6f;

    /// <summary>Holds a flying piece inside the walls: past one, it is put back and loses its speed across it.</summary>
    public static void KeepInside(Transform piece, ref Vector3 velocity)
    {
        float limit = halfSize - Margin;
        var p = piece.position;
        bool moved = false;
        if (MathF.Abs(p.X) > limit) { p.X = MathF.CopySign(limit, p.X); velocity.X = 0; moved = true; }
        if (MathF.Abs(p.Z) > limit) { p.Z = MathF.CopySign(limit, p.Z); velocity.Z = 0; moved = true; }
        if (moved) piece.position = p;
    }
}
