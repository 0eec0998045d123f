using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// The way back after a death: the invisible snake rides along with its killer for a second, then waits
/// at its start with an empty body (the user's while the camera flies back, a bot for as long as that
/// flight would take) and reappears.
/// </summary>
public partial class Player
{
    static readonly WaitForSeconds reviveLegsWait = new(0.1f);
    static readonly WaitForSeconds reviveShowWait = new(0.2f);

    public IEnumerator ReviveCoroutine(Player collidedPlayer)
    {
        mayRevive = true;
        float reviveTimer = 1f;
        var killer = collidedPlayer != null ? collidedPlayer.transform : null;
        var offset = killer != null ? transform.position - killer.position : Vector3.Zero;

        while (reviveTimer > 0f)
        {
            reviveTimer -= Time.deltaTime;
            if (killer != null) transform.position = killer.position + offset;
            yield return null;
        }

        transform.position = startPlayerPos;
        var cam = CameraScript.Camera_Script;
        if (!isBot && cam != null) cam.CinematicRatio = 0f;
        float t = cam != null ? cam.SetTargetStartTime() : 0f;
        DestroyAllBlobs();
        if (coll != null) coll.enabled = true;

        if (isBot) yield return Wait.Seconds(t);
        else if (cam != null)
        {
            cam.SetFlightCamera(false);
            yield return null;
            SetCamera();
            // The flight takes off in the camera's own routine, which may run after this one in a frame.
            for (int i = 0; i < 3 && !cam.CameraIsFlying; i++) yield return null;
            while (cam.CameraIsFlying) yield return null;
        }

        for (int i = 0; i < caterpillar_Legs.Count; i++) caterpillar_Legs[i].InitializeLeg(this, playerRefMaterial);
        reservoirsToSuck.Clear();
        yield return reviveLegsWait;

        DestroyAllBlobs();
        lastVelocityTo = Vector3.Zero;
        headAnimation?.Play("Player_Appear");
        revives++;
        headRoot.SetActive(true);
        legsT_Parent_GO?.SetActive(true);
        reservoirLegsT_Parent_GO?.SetActive(true);
        attackLegsT_Parent_GO?.SetActive(true);

        var here = transform.position;
        positions = new Vector3[200];
        for (int i = 0; i < positions.Length; i++) positions[i] = here;
        prevPosWritten = here;

        nickname_Text?.gameObject.SetActive(true);
        Dead = false;

        if (ai != null)
        {
            ai.enabled = true;
            ai.chaseCooldownTimer = 10f;
        }

        thisCutterSpeedMult = 1f;
        thisSpeedBusterMult = 1f;
        if (magnetBonusScaler_Tr != null) magnetBonusScaler_Tr.localScale = Vector3.One;

        enabled = true;
        InitiateConstantCoroutines();
        if (piecesToIgnoreParent != null)
            while (piecesToIgnoreParent.childCount > 0) piecesToIgnoreParent.GetChild(0).SetParent(null, true);
        yield return reviveShowWait;

        if (FoodCatcher != null) FoodCatcher.position = transform.position;
        yield return null;

        StartCoroutine(FoodCatcherCoroutine());
    }

    /// <summary>The revive offer's button: a rewarded video grants the revive; taps while one is pending are ignored.</summary>
    public void RewardedRevive()
    {
        video.Show(() =>
        {
            Gameplay.instance?.ChangeTimeScale(1f);
            rewardedRevivePanel_GO?.SetActive(false);
            mayRevive = true;
        });
    }
}
