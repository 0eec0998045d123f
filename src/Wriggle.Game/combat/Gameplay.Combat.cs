using System.Buffers;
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

    /// <summary>The dissolving of one cut tail; a copy of the list is taken, in a pooled array (cuts come and go all round).</summary>
    public IEnumerator CutPlayerTailCoroutine(Player player, List<Blob> blobsToDestroy)
    {
        int n = blobsToDestroy.Count;
        var tail = ArrayPool<Blob>.Shared.Rent(n);
        blobsToDestroy.CopyTo(tail);
        try
        {
            for (int i = 0; i < n; i++)
            {
                player.BlobCutted(tail[i]);
                yield return tailSegmentWait;
            }
        }
        finally
        {
            ArrayPool<Blob>.Shared.Return(tail, clearArray: true);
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
