using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// The routines that combat hands to the match controller, so that they outlive the snakes' own
/// routines: a cut tail dissolving segment by segment, the death burst becoming catchable, the kill popup.
/// </summary>
public partial class Gameplay
{
    static readonly WaitForSeconds tailSegmentWait = new(0.02f);
    static readonly WaitForSeconds deathPiecesWait = new(1f);
    static readonly WaitForSeconds killPopupShowWait = new(1.5f);
    static readonly WaitForSeconds killPopupHideWait = new(0.5f);

    /// <summary>Dissolves a cut tail into food, one segment every 0.02 s, in the order given.</summary>
    public void CutPlayerTail(Player player, List<Blob> blobsToDestroy) => RunCoroutine(CutPlayerTailCoroutine(player, blobsToDestroy));

    [NonSerialized] readonly Stack<CutTailRoutine> spareCutTails = new();

    /// <summary>The dissolving of one cut tail (a copy of the list is taken), reused cut after cut.</summary>
    public IEnumerator CutPlayerTailCoroutine(Player player, List<Blob> blobsToDestroy)
        => (spareCutTails.Count > 0 ? spareCutTails.Pop() : new CutTailRoutine(this)).Run(player, blobsToDestroy);

    sealed class CutTailRoutine(Gameplay gameplay) : SpareRoutine<CutTailRoutine>(gameplay.spareCutTails)
    {
        Player player = null!;
        readonly List<Blob> tail = new();
        int next;

        public ReusableRoutine Run(Player cutPlayer, List<Blob> blobsToDestroy)
        {
            player = cutPlayer;
            tail.Clear();
            tail.AddRange(blobsToDestroy);
            next = 0;
            return Begin();
        }

        protected override bool Step()
        {
            if (next >= tail.Count) return false;
            player.BlobCutted(tail[next++]);
            Current = tailSegmentWait;
            return true;
        }

        protected override void Forget()
        {
            player = null!;
            tail.Clear();
        }
    }

    /// <summary>Switches the colliders of a death burst on after a second, so nobody catches it in mid-air.</summary>
    public void ActivateDeathPieces(List<SphereCollider> colliders) => StartCoroutine(ActivateDeathPiecesCoroutine(colliders));

    public IEnumerator ActivateDeathPiecesCoroutine(List<SphereCollider> colliders)
    {
        yield return deathPiecesWait;
        for (int i = 0; i < colliders.Count; i++)
            if (colliders[i].exists) colliders[i].enabled = true;
    }

    /// <summary>Skull and the victim's name in its colour; a new kill cuts the last popup short.</summary>
    public void KillPopup(Player victim)
    {
        if (killPopup_Coroutine != null) StopCoroutine(killPopup_Coroutine);
        killPopup_Coroutine = StartCoroutine(KillPopupCoroutine(victim));
    }

    public IEnumerator KillPopupCoroutine(Player victim)
    {
        if (victimName_Text != null)
        {
            victimName_Text.text = victim.PlayerNickname.ToUpperInvariant();
            int id = victim.playerVisualId;
            if (id >= 0 && id < LeaderboardColors.Count) victimName_Text.color = LeaderboardColors[id];
        }
        var popup = killPopup_Animation;
        if (popup == null) yield break;
        popup.gameObject.SetActive(true);
        popup.Play("Skull_Animation_Appear");
        yield return killPopupShowWait;
        popup.Play("Skull_Animation_Disappear");
        yield return killPopupHideWait;
        popup.gameObject.SetActive(false);
    }
}
