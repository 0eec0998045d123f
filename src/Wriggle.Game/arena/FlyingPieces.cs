namespace Wriggle.Game;

/// <summary>
/// Food thrown into the air and falling back: a food machine's pops and the burst of a cut tail or a
/// dead snake. The owner keeps its pieces in four lists of one length (the piece, its velocity, its spin
/// in degrees a second about each axis, its time in the air); this view over them throws, moves and
/// drops pieces so the four stay in line. The owner decides when a piece lands for good.
/// </summary>
public readonly struct FlyingPieces(List<Transform> objects, List<Vector3> velocity, List<Vector3> rotations, List<float> timer)
{
    /// <summary>A piece from the pool, dropped loose and unparented within half a unit of <paramref name="origin"/>.</summary>
    public static MeshRenderer TakeLoosePiece(PoolManager pool, Vector3 origin)
    {
        var piece = pool.GetPieceFromPool();
        var tr = piece.transform;
        float x = Rand.Range(-0.5f, 0.5f);
        float z = Rand.Range(-0.5f, 0.5f);
        tr.position = origin + new Vector3(x, 0f, z);
        tr.SetParent(null, true);
        return piece;
    }

    public void Throw(Transform piece, Vector3 startVelocity, Vector3 spin)
    {
        velocity.Add(startVelocity);
        rotations.Add(spin);
        timer.Add(0f);
        objects.Add(piece);
    }

    /// <summary>
    /// One frame of piece <paramref name="i"/>: it moves with last frame's velocity, is held inside the walls
    /// and spins. A piece that came below <paramref name="ground"/> is set on it and stops moving and
    /// spinning: then it returns true. <paramref name="onGround"/> also holds for a piece exactly at ground height.
    /// </summary>
    public bool Move(int i, float dt, float ground, out bool onGround)
    {
        var piece = objects[i];
        piece.position += velocity[i] * dt;
        var v = velocity[i];
        ArenaField.KeepInside(piece, ref v);
        velocity[i] = v;
        piece.Rotate(rotations[i] * dt);
        var p = piece.position;
        onGround = p.Y <= ground;
        if (!(p.Y < ground)) return false;
        piece.position = new Vector3(p.X, ground, p.Z);
        velocity[i] = Vector3.Zero;
        rotations[i] = Vector3.Zero;
        return true;
    }

    /// <summary>Piece <paramref name="i"/> ages by a frame and gravity pulls on it.</summary>
    public void Fall(int i, float dt, Vector3 gravity)
    {
        timer[i] += dt;
        velocity[i] += gravity * dt;
    }

    /// <summary>Takes each of <paramref name="done"/> off the lists (those no longer on them are passed over).</summary>
    public void Remove(List<Transform> done)
    {
        for (int j = 0; j < done.Count; j++)
        {
            int k = objects.IndexOf(done[j]);
            if (k < 0) continue;
            objects.RemoveAt(k);
            velocity.RemoveAt(k);
            rotations.RemoveAt(k);
            timer.RemoveAt(k);
        }
    }
}
