using System.Collections;

namespace Wriggle.Game;

public partial class Player
{
    /// <summary>Once per live frame: turn the labels to the camera, record the path, lay the segments along it.</summary>
    public void UpdateSnake()
    {
        UpdateLabels();

        var p = transform.position;
        if (Vector3.Distance(p, prevPosWritten) > 1.0f) WritePathPoint(p);

        // Just after a write t is 1 and segment i sits on positions[i]; with the head 0.75 away t
        // is 0.25, most of the way to positions[i - 1]. The next write shifts that point to index
        // i as t returns to 1, so segments do not jump.
        float t = Maths.Clamp01(1f - Vector3.Distance(p, positions[0]));
        PlaceSegments(t);
    }

    void UpdateLabels()
    {
        var cameraScript = CameraScript.Camera_Script;
        if (cameraScript == null || pers_UI_Tr == null || nickname_Text == null) return;
        // Towards the eye the view is drawn from, which the wall hold may move off the camera's node.
        var eye = cameraScript.MainCamera != null ? cameraScript.MainCamera.eyePosition : cameraScript.transform.position;
        var d = eye - nickname_Text.transform.position;
        if (d.Length() > 0.00001f) pers_UI_Tr.rotation = Maths.LookRotation(d, Maths.Up);
        float k = Maths.Clamp01((d.LengthSquared() - 2500f) / 2000f);
        pers_UI_Tr.localScale = new Vector3(1f + 0.5f * k);
    }

    /// <summary>Shifts the history by one point; entries past the written ones repeat the oldest real point.</summary>
    public void WritePathPoint(Vector3 p)
    {
        shiftCounter += 1;
        prevPosWritten = p;
        int n = positions.Length;
        // The oldest real point, read before the shift touches it (only needed while the history is not full).
        var oldest = shiftCounter <= n - 1 ? positions[shiftCounter - 1] : default;
        // Runs from the end down so each point is copied before it is overwritten. With
        // shiftCounter at 2, entry 1 takes the old entry 0 and entries 2 and up take oldest.
        for (int i = n - 1; i >= 1; i--)
        {
            positions[i] = positions[i - 1];
            if (i >= shiftCounter) positions[i] = oldest;
        }
        positions[0] = p;
    }

    /// <summary>Segment i sits between history points i − 1 and i; segments past the last point stack on it.</summary>
    public void PlaceSegments(float t)
    {
        int n = positions.Length;
        for (int i = 1; i < blobs.Count; i++)
        {
            Vector3 a, b;
            if (i < n) { a = positions[i - 1]; b = positions[i]; }
            else { a = positions[n - 2]; b = positions[n - 1]; }
            var segment = blobs[i].transform;
            var pos = a + (b - a) * t;
            segment.position = pos;
            // The segment ahead was already placed in this pass. Within 0.1 units the old rotation
            // stays, as stacked segments give no usable direction.
            var e = blobs[i - 1].transform.position - pos;
            if (e.LengthSquared() > 0.01f) segment.rotation = Maths.LookRotation(e, Maths.Up);
        }
    }

    /// <summary>
    /// Enough food towards the next segment: one point less than its price, so the first segment comes
    /// early, yet never less than one point. At a price of 1 the plain rule would hold at a
    /// <see cref="blobScore"/> of 0, and a snake emptied at home would grow a segment every frame from nothing.
    /// </summary>
    public bool SegmentPaidFor => blobScore >= Math.Max(1, scoreforBlob - 1);

    /// <summary>Adds one segment at the tail.</summary>
    public void AddBlob()
    {
        var pool = PoolManager.Pool_Manager;
        if (pool == null) return;
        blobScore -= scoreforBlob;
        var blob = pool.GetBlobFromPool();
        // Read before the list grows, since afterwards the last entry would be the new segment
        // itself.
        var tail = blobs[^1].transform.position;
        blob.transform.SetParent(blobsParent, false);
        blob.transform.SetPositionAndRotation(tail, Quaternion.Identity);
        blob.follow = rb;
        blob.gameObject.layer = PlayerLayer;

        blobs.Add(blob);
        UpdateBlobsPercent();

        blob.SetScale(scale, legScale, legLength);
        blob.SizeUp();
        blob.ThisPlayer = this;

        if (caterpillar_Legs_B && blob.Legs != null)
        {
            // With blobsInterLegs at 3 and the counter at 1, two segments hide their legs, the
            // third shows them, and the count restarts at 1.
            if (blobsInterLegsCounter < blobsInterLegs)
            {
                blob.Legs.SetActive(false);
                blobsInterLegsCounter += 1;
            }
            else
            {
                blob.Legs.SetActive(true);
                blobsInterLegsCounter = 1;
            }
        }

        var c = playerGradient.Evaluate(blobs.Count / 50f);
        blob.InitializeBlob(this, playerRefMaterial, c, Gameplay.instance.DearPartColor);

        if (!isBot && Gameplay.instance.LevelIndex == 1 && blobs.Count - 1 >= NextExperienceTarget)
            SetArrow(true);
    }

    public void DestroyBlob(Blob _blobToDestroy, bool _emitParticles)
    {
        // Leaves the list first, so PlaceSegments cannot move a segment that is back in the pool.
        RemoveEvery(_blobToDestroy);
        _blobToDestroy.DeactivateBlob();
        PoolManager.Pool_Manager?.ReturnBlobToPool(_blobToDestroy);
        UpdateBlobsPercent();
        if (_emitParticles) EmitParticlesDeath(_blobToDestroy, scoreforBlob);
    }

    /// <summary>Leaves only the head segment.</summary>
    public void DestroyAllBlobs()
    {
        int count = blobs.Count;
        // Index 1 is removed each time because the rest slide down behind the head.
        for (int i = 0; i < count - 1 && blobs.Count > 1; i++) DestroyBlob(blobs[1], false);
        UpdateBlobsPercent();
    }

    /// <summary>
    /// Unlike DestroyBlob, neither deactivates the segment nor returns it to the pool.
    /// </summary>
    public void RemoveBlobFromList(Blob _blobToRemove)
    {
        RemoveEvery(_blobToRemove);
        UpdateBlobsPercent();
    }

    void RemoveEvery(Blob blob)
    {
        // Backwards, so a removal does not shift entries still to be checked.
        for (int i = blobs.Count - 1; i >= 0; i--)
            if (blobs[i] == blob) blobs.RemoveAt(i);
    }

    public void DestroySecondBlob()
    {
        if (blobs.Count > 1 && !isBot) DestroyBlob(blobs[1], false);
    }

    /// <summary>One eaten piece.</summary>
    public void GrowUp()
    {
        if (Dead) return;
        AddScores(Maths.RoundToInt(eatFragmentsMult));
    }

    public void RecalculateLegScale()
    {
        legScale = 1f - 0.25f * scale;
        legLength = 1f - 0.65f * scale;
    }

    /// <summary>
    /// The size rule: head, segments and legs scale with the carried score (the head segment keeps its own
    /// size). Eating and pumping also swell each segment's bulge (<paramref name="bulge"/>); a cut or an unload does not.
    /// </summary>
    public void ApplySizeRule(bool bulge)
    {
        scale = Maths.Clamp(score * 0.001f, 0f, 0.75f);
        if (headRoot != null) headRoot.transform.localScale = new Vector3(1f + scale);
        RecalculateLegScale();
        for (int i = 0; i < blobs.Count; i++)
        {
            blobs[i].SetScale(i == 0 ? 0.2f : scale, legScale, legLength);
            if (bulge) blobs[i].SizeUp();
        }
    }

    public void UpgradeSnake() => StartCoroutine(UpgradeSnakeCoroutine());

    public IEnumerator UpgradeSnakeCoroutine()
    {
        yield return null;
        yield return null;
        yield return null;
        MainPlayer?.headAnimation?.Play("PlayerUpgrade_Animation");
        for (int i = 1; i < blobs.Count; i++) blobs[i].UpgradeBlob(1f + 0.01f * i);
        yield return null;
    }
}
