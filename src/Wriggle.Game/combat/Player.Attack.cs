using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// Attacks and kills: an attack leg grabs a rival's segment, tears it out, pulls it in, recolours and
/// swallows it. A rival stripped to its head away from its own zone dies in a burst of food and comes
/// back later at its start.
/// </summary>
public partial class Player
{
    static readonly WaitForSeconds attackReachWait = new(0.38f);
    static readonly WaitForSeconds attackCarryWait = new(0.08f);
    static readonly WaitForSeconds attackGrowWait = new(0.1f);
    static readonly WaitForSeconds attackHoldWait = new(0.15f);

    /// <summary>Pieces a dying snake bursts into.</summary>
    public const int DeathPiecesCount = 40;

    /// <summary>On the attacker: starts tearing <paramref name="blobToAttack"/> out of its owner.</summary>
    public void AttackBlob(Blob blobToAttack) => StartCoroutine(AttackBlobCoroutine(blobToAttack));

    public IEnumerator AttackBlobCoroutine(Blob blobToAttack)
    {
        var thisLeg = GetLegFromList(attackLegsT);
        if (thisLeg == null) yield break;

        // Only a segment still in its owner's chain can be torn out of it (not one flying into its base).
        var victim = blobToAttack.ThisPlayer;
        if (victim == null || !victim.blobs.Contains(blobToAttack)) yield break;

        if (blobToAttack.sphere_Coll != null) blobToAttack.sphere_Coll.enabled = false;

        var origin = blobs[Rand.Range(0, Math.Min(blobs.Count, 4))];
        origin.AttachedLegs.Add(thisLeg);

        var carried = blobToAttack.transform;
        thisLeg.Follow(carried, origin.transform, Vector3.Zero);
        RunCoroutine(Leg_Stage_0(thisLeg, carried, 0.4f));
        yield return attackReachWait;

        // Cut off or unloaded while the leg reached for it: it is on its way back to the pool already.
        if (!victim.blobs.Contains(blobToAttack))
        {
            origin.AttachedLegs.Remove(thisLeg);
            Leg_Stage_3(thisLeg);
            yield break;
        }

        victim.RemoveBlobFromList(blobToAttack);
        carried.SetParent(null, true);
        blobToAttack.enabled = false;
        blobToAttack.DeactivatedCaterpillar_Legs();

        if (victim.blobs.Count <= 1) victim.CheckTerritoryAndDeath(this, false);

        RunCoroutine(Leg_Stage_2_Attack(thisLeg, carried, 0.5f));
        yield return attackCarryWait;

        carried.localScale *= 1.5f;
        blobToAttack.weight = 0.4f;
        yield return attackGrowWait;

        // Blend into the attacker's colour; the blend starts part of the way there.
        var startColor = blobToAttack.blobColor;
        float colorTimer = 0.15f;
        while (colorTimer > 0f)
        {
            colorTimer -= Time.deltaTime;
            var c = playerGradient.Evaluate(0f);
            float e = Maths.Clamp01(colorTimer / 0.4f);
            blobToAttack.SetBlobColor(c + (startColor - c) * e);
            yield return null;
        }

        yield return attackHoldWait;

        origin.AttachedLegs.Remove(thisLeg);
        blobToAttack.DeactivateBlob();
        PoolManager.Pool_Manager?.ReturnBlobToPool(blobToAttack);
        AddScores(scoreforBlob);
        Leg_Stage_3(thisLeg);
    }

    /// <summary>Carries <paramref name="obj"/> in a straight blend from where it was torn out to the leg's root.</summary>
    public IEnumerator Leg_Stage_2_Attack(Leg thisLeg, Transform obj, float stageTime)
    {
        var start = obj.position;
        float elapsed = 0f;
        while (elapsed < stageTime)
        {
            // Swallowed already (the leg may be on its next grab): leave the segment to the pool.
            if (!obj.gameObject.activeInHierarchy) yield break;
            elapsed += Time.deltaTime;
            thisLeg.CalculateLengthT();
            var root = thisLeg.Parent_Tr != null ? thisLeg.Parent_Tr.position : transform.position;
            obj.position = start + (root - start) * Maths.Clamp01(elapsed / stageTime);
            yield return null;
        }
    }

    /// <summary>A hit kills the snake unless it stands on its own zone.</summary>
    public void CheckTerritoryAndDeath(Player attackPlayer, bool playSound)
    {
        GetTerritoryOn();
        if (territoryOn != null && territoryOn == ProgressionBase) return;
        if (attackPlayer != null && !attackPlayer.isBot)
        {
            Gameplay.instance?.KillPopup(this);
            if (playSound) SoundManager.Sound_Manager?.DeathSound();
        }
        Death(attackPlayer);
    }

    /// <summary>The kill: the snake bursts into food, vanishes and starts coming back.</summary>
    void Death(Player? attackPlayer)
    {
        // Killed twice in one blow (two legs tearing at once) is still one death.
        if (Dead) return;
        reservoirsToSuck.Clear();
        Dead = true;
        deaths++;
        if (attackPlayer != null) attackPlayer.kills++;

        EmitParticlesDeath(blobs.Count > 0 ? blobs[^1] : null, DeathPiecesCount);

        headRoot.transform.rotation = startPlayerRot;
        headRoot.SetActive(false);
        legsT_Parent_GO?.SetActive(false);
        reservoirLegsT_Parent_GO?.SetActive(false);
        attackLegsT_Parent_GO?.SetActive(false);

        if (ai != null) ai.enabled = false;
        enabled = false;

        crown?.SetActive(false);
        FoodCatcher?.gameObject.SetActive(false);
        percentTextParent_Tr?.gameObject.SetActive(false);
        nickname_Text?.gameObject.SetActive(false);

        var pool = PoolManager.Pool_Manager;
        if (pool != null)
            for (int i = 0; i < piecesToEat.Count; i++) pool.ReturnPieceToPool(piecesToEat[i]);
        piecesToEat.Clear();

        StopAllCoroutines();

        for (int i = 0; i < reservoirLegsT.Count; i++) Leg_Stage_3(reservoirLegsT[i]);
        for (int i = 0; i < legsT.Count; i++) Leg_Stage_3(legsT[i]);
        // The pumping routines that would have counted these legs back were just stopped.
        suckedLegCount = 0;

        if (coll != null) coll.enabled = false;
        // Nobody steers a dead snake; without this it would drift off its start point while it waits.
        StopPlayer();

        StartCoroutine(ReviveCoroutine(attackPlayer!));
    }

    /// <summary>
    /// The death burst: pieces fly up from <paramref name="b"/> and stay uncatchable for their first second.
    /// </summary>
    public void EmitParticlesDeath(Blob? b, int particlesCount)
    {
        var pool = PoolManager.Pool_Manager;
        if (pool == null) return;
        var origin = b != null ? b.transform.position : transform.position;
        var colliders = new List<SphereCollider>(particlesCount);

        for (int k = 0; k < particlesCount; k++)
        {
            var piece = FlyingPieces.TakeLoosePiece(pool, origin);
            var sphere = piece.GetComponent<SphereCollider>();
            if (sphere != null)
            {
                sphere.enabled = false;
                colliders.Add(sphere);
            }
            // Twice as fast as a lost segment's food, so the burst spreads wide.
            ThrowPiece(piece, 200f, 50f);
        }

        Gameplay.instance?.ActivateDeathPieces(colliders);
    }

    /// <summary>Head-on contact: only ever acts when head kills are switched on, and nothing switches them on.</summary>
    public void OnHeadTrigger(Collider _collider)
    {
        if (!mayKillOpponent || Dead) return;
        var other = _collider.GetComponent<PlayerHeadTrigger>()?.player;
        if (other == null || other == this || other.Dead) return;
        other.CheckTerritoryAndDeath(this, true);
    }
}
