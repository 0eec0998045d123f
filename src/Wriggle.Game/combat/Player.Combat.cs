using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// Tail cutting: a head touching a rival's segment takes that segment and everything behind it off
/// the rival; the cut segments go grey and inert, then burst one by one into loose food that flies up
/// and falls. The cutter gets a short burst of speed.
/// </summary>
public partial class Player
{
    /// <summary>Tails this snake has cut this round.</summary>
    public int tailsCut;
    /// <summary>Rivals this snake has killed this round.</summary>
    public int kills;
    /// <summary>Times this snake has died this round.</summary>
    public int deaths;
    /// <summary>Times this snake has come back after a death this round.</summary>
    public int revives;
    /// <summary>Bridge bricks this snake has claimed this round.</summary>
    public int bricksClaimed;

    [NonSerialized] readonly List<Transform> cutRemovals = new();
    /// <summary>The segments of the cut being handed over (the tail routine takes a copy).</summary>
    [NonSerialized] readonly List<Blob> cutBlobs = new();

    /// <summary>On the cutter: cuts <paramref name="otherPlayer"/> from segment <paramref name="cutPlace"/> on.</summary>
    public void CollideCut(Player otherPlayer, int cutPlace)
    {
        // A segment that has already left its chain (flying into its base) has nothing behind it to cut.
        if (cutPlace < 0 || cutPlace >= otherPlayer.blobs.Count) return;

        RunCoroutine(CutSpeedCoroutine());
        if (ai != null) ai.MayChaseTimer = true;
        if (!isBot) SoundManager.Sound_Manager?.SnakeCutSound();
        tailsCut++;
        otherPlayer.SizeDownCut(cutPlace);
    }

    /// <summary>
    /// Every cut starts its own burst and none stops another, so the first one to end sets the
    /// factor back even while a later one is still running.
    /// </summary>
    public IEnumerator CutSpeedCoroutine()
    {
        thisCutterSpeedMult = CutterSpeedMult;
        yield return Wait.Seconds(CutterSpeedDuration);
        thisCutterSpeedMult = 1f;
    }

    /// <summary>On the victim: drops segments <paramref name="startFrom"/> onward and hands them to the match controller.</summary>
    public void SizeDownCut(int startFrom)
    {
        var gameplay = Gameplay.instance;
        int n = blobs.Count;

        if (!isBot && n - 1 < NextExperienceTarget && gameplay != null && gameplay.LevelIndex == 1) SetArrow(false);

        score = Math.Max(0, score + scoreforBlob * (startFrom - n));

        // The size rule from the new score, without growing or shrinking the bulges.
        ApplySizeRule(bulge: false);

        // The head segment is never cut.
        var cut = cutBlobs;
        cut.Clear();
        for (int i = Math.Max(startFrom, 1); i < n; i++) cut.Add(blobs[i]);

        var deadMaterial = gameplay?.DearPartMaterial;
        for (int i = 0; i < cut.Count; i++)
        {
            cut[i].OnTailCutted(deadMaterial);
            if (blobs.Count > 1) blobs.Remove(cut[i]);
        }

        UpdateBlobsPercent();
        gameplay?.CutPlayerTail(this, cut);
        cut.Clear();
    }

    /// <summary>On the victim, once per cut segment: it bursts into food and goes back to the pool.</summary>
    public void BlobCutted(Blob b)
    {
        b.SizeDown();
        b.isCutted = true;
        EmitParticles(b);
        b.DeactivateBlob();
        PoolManager.Pool_Manager?.ReturnBlobToPool(b);
    }

    /// <summary>
    /// Each frame of a live round: the pieces this snake has scattered fly on, spin, fall and land at
    /// the snake's own height; once they have flown a second and lie on the ground they leave the lists.
    /// A piece thrown up at full speed is still high in the air after a second; released there it would
    /// hang out of every snake's reach for the rest of the round, so it flies on until it lands.
    /// </summary>
    public void UpdateCut()
    {
        float dt = Time.deltaTime;
        var gravity = Physics.gravity;
        float ground = transform.position.Y;
        var flying = Flying;
        cutRemovals.Clear();

        for (int i = 0; i < objects.Count; i++)
        {
            var piece = objects[i];
            // Gone, or already back in the pool (eaten in flight): someone else may get it next.
            if (piece == null || !piece.exists || !piece.gameObject.activeInHierarchy)
            {
                cutRemovals.Add(piece!);
                continue;
            }
            bool old = timer[i] > 1f;
            flying.Move(i, dt, ground, out bool onGround);
            if (old && onGround) cutRemovals.Add(piece);
            flying.Fall(i, dt, gravity);
        }

        flying.Remove(cutRemovals);
        cutRemovals.Clear();
    }
}
