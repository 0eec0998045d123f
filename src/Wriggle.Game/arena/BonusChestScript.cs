using System.Collections;

namespace Wriggle.Game;

/// <summary>
/// A one-off reward: the chest shows up at one of the level's chest places, the pointer leads the
/// user to it, and the user's snake opens it into a burst of food and a panel of upgrade cards
/// (one for free, all of them for a rewarded video). Bots pass it by.
/// </summary>
public class BonusChestScript : Behaviour
{
    public Transform? chest_Tr;
    public Material? piecesMaterial;
    public List<UpgradeClass> upgrades = new();
    public List<ProgressCard> progressCards = new();
    public GameObject? chestBonus_Panel_GO;
    public AnimationPlayer? chest_Animation;
    public GameObject? bonusBox_GO;
    public RectTransform? chestCards_RectTr;
    public GameObject? twoCardsParent_GO;
    public AnimationPlayer? bonusChestNotification;
    [NonSerialized] public readonly RewardedVideo video = new();
    /// <summary>A rewarded video this owner asked for has not answered yet.</summary>
    public bool adsCalled => video.pending;

    /// <summary>Clip the notification plays while the chest shows up.</summary>
    public string notificationClip = "ChestNotification";
    /// <summary>Round time (seconds since the start) at which the appearance routine starts; below 0: never.</summary>
    [NonSerialized] public float appearAt = -1f;
    [NonSerialized] public bool appearStarted, opening, opened, closed;
    /// <summary>The burst's pieces in flight, with their velocities, spins and ages.</summary>
    [NonSerialized] public readonly List<Transform> objects = new(50);
    [NonSerialized] public readonly List<Vector3> velocity = new(50);
    [NonSerialized] public readonly List<Vector3> rotations = new(50);
    [NonSerialized] public readonly List<float> timer = new(50);
    [NonSerialized] readonly List<SphereCollider> burstColliders = new(50);
    [NonSerialized] bool chestShown;

    public const int BurstPieces = 50;

    /// <summary>The scene's chest (for tools that play the round).</summary>
    public static BonusChestScript? live;
    /// <summary>The free choice's button (for tools that play the round).</summary>
    [NonSerialized] public Button? getOne_Button;
    public bool isShown => chestShown;

    public override void Awake() => live = this;

    public override void OnDestroy()
    {
        if (live == this) live = null;
    }

    public override void Start()
    {
        if (chest_Tr != null) chest_Tr.gameObject.SetActive(false);
        var level = Gameplay.instance != null ? Gameplay.instance.thisLevel : null;
        if (level != null && level.ChestWindow.X >= 0f)
        {
            // Once a round, somewhere in the level's window, leaving time to reach it before the end.
            float t = level.levelTime;
            appearAt = Rand.Range(level.ChestWindow.X * t, level.ChestWindow.Y * t);
        }
    }

    public override void Update()
    {
        var gp = Gameplay.instance;
        if (appearStarted || appearAt < 0f || gp == null || !gp.isGameLive || gp.thisLevel == null) return;
        if (gp.thisLevel.levelTime - gp.GameTimer < appearAt) return;
        appearStarted = true;
        StartCoroutine(AppearCoroutine());
    }

    public IEnumerator AppearCoroutine()
    {
        yield return Wait.Seconds(Rand.Range(5f, 6f));
        var level = Gameplay.instance != null ? Gameplay.instance.thisLevel : null;
        var places = level != null ? level.BonusChestPlaces : null;
        if (places == null || places.childCount == 0 || chest_Tr == null) yield break;
        var gp = Gameplay.instance;
        if (gp != null && gp.GameFinished) yield break;

        chest_Tr.position = places.GetChild(Rand.Range(0, places.childCount)).position;
        chest_Tr.gameObject.SetActive(true);
        chestShown = true;
        CameraScript.Camera_Script?.StartChestFollow(chest_Tr);
        if (bonusChestNotification != null)
        {
            bonusChestNotification.gameObject.SetActive(true);
            bonusChestNotification.Play(notificationClip);
            yield return null;
            while (bonusChestNotification.isPlaying) yield return null;
            bonusChestNotification.gameObject.SetActive(false);
        }
    }

    /// <summary>Called by the chest's trigger for every collider that enters it.</summary>
    public void OnChestTrigger(Collider other)
    {
        var player = other.GetComponentInParent<Player>();
        if (player == null || player.isBot) return;
        // The head and every segment enter one after the other: the chest opens once.
        if (opening || opened || !chestShown) return;
        opening = true;
        player.chestOpened = true;
        StartCoroutine(ActivationCoroutine());
    }

    public IEnumerator ActivationCoroutine()
    {
        StartCoroutine(EmitParticlesCoroutine());
        CameraScript.Camera_Script?.StopChestFollow();
        yield return new WaitForSecondsRealtime(0.1f);
        bonusBox_GO?.SetActive(false);
        yield return new WaitForSecondsRealtime(0.3f);

        var gp = Gameplay.instance;
        // The clock ran out (or the round was given up) during the opening: no cards over the final board.
        if (gp != null && gp.RoundOver)
        {
            CloseAtRoundEnd();
            yield break;
        }
        if (gp != null)
        {
            gp.StopAllPlayers();
            gp.isGameLive = false;
            gp.ChangeTimeScale(0.1f);
        }
        Gameplay.ShuffleList(upgrades);
        for (int i = 0; i < upgrades.Count && i < progressCards.Count; i++) progressCards[i].SetProgressCard(upgrades[i]);
        if (!Ads.Sdk.IsRewardedVideoAvailable(false))
        {
            twoCardsParent_GO?.SetActive(false);
            if (chestCards_RectTr != null)
            {
                chestCards_RectTr.anchoredPosition = Vector2.Zero;
                chestCards_RectTr.sizeDelta = new Vector2(900, 850);
            }
        }
        else Ads.Sdk.ReportRewardedButtonShown("chest");
        chestBonus_Panel_GO?.SetActive(true);
        opened = true;
        opening = false;
    }

    public void EmitParticles() => StartCoroutine(EmitParticlesCoroutine());

    public IEnumerator EmitParticlesCoroutine()
    {
        var pool = PoolManager.Pool_Manager;
        if (pool == null) yield break;
        var origin = bonusBox_GO != null ? bonusBox_GO.transform.position : transform.position;
        burstColliders.Clear();
        var flying = new FlyingPieces(objects, velocity, rotations, timer);
        for (int i = 0; i < BurstPieces; i++)
        {
            var mr = pool.GetPieceFromPool();
            var t = mr.transform;
            t.position = origin + new Vector3(Rand.Range(-1f, 1f), 2f, Rand.Range(-1f, 1f));
            t.SetParent(null, true);
            var collider = t.GetComponent<SphereCollider>();
            if (collider != null)
            {
                collider.enabled = false;
                burstColliders.Add(collider);
            }
            if (piecesMaterial != null) mr.material = piecesMaterial;
            int c = Rand.Range(-30, 30);
            int d = Rand.Range(-30, 30);
            var dir = Vector3.Transform(Vector3.UnitY, Maths.Euler(c, 0f, d));
            // Arguments are drawn left to right: speed first, then the spin.
            flying.Throw(t, dir * Rand.Range(0.1f, 0.2f) * 250f, new Vector3(Rand.Range(-50f, 50f), Rand.Range(-50f, 50f), Rand.Range(-50f, 50f)));
            t.gameObject.tag = "free";
        }
        Gameplay.instance?.ActivateDeathPieces(burstColliders);

        float ground = chest_Tr != null ? chest_Tr.position.Y : transform.position.Y;
        var gravity = Physics.gravity;
        while (objects.Count > 0)
        {
            float dt = Time.deltaTime;
            for (int i = 0; i < objects.Count; i++)
            {
                var t = objects[i];
                if (t == null || !t.exists) continue;
                flying.Move(i, dt, ground, out _);
                flying.Fall(i, dt, gravity);
            }
            // Pieces leave the lists once a second old and on the ground; one thrown high flies on until it lands.
            for (int i = objects.Count - 1; i >= 0; i--)
            {
                var t = objects[i];
                bool gone = t == null || !t.exists;
                if (!gone && !(timer[i] > 1f && t!.position.Y <= ground + 1e-4f)) continue;
                objects.RemoveAt(i);
                velocity.RemoveAt(i);
                rotations.RemoveAt(i);
                timer.RemoveAt(i);
            }
            yield return null;
        }
    }

    public void GetOne()
    {
        if (upgrades.Count > 0) ProgressManager.Progress_Manager?.Upgrade(upgrades[0]);
        CloseChestPanel();
    }

    public void GetAll()
    {
        video.Show(() =>
        {
            var pm = ProgressManager.Progress_Manager;
            if (pm != null)
                for (int i = 0; i < upgrades.Count; i++) pm.Upgrade(upgrades[i]);
            CloseChestPanel();
        });
    }

    public void CloseChestPanel()
    {
        chest_Tr?.gameObject.SetActive(false);
        chestBonus_Panel_GO?.SetActive(false);
        chestShown = false;
        closed = true;
        var gp = Gameplay.instance;
        if (gp == null) return;
        // A finished round stays finished.
        if (!gp.RoundOver) gp.isGameLive = true;
        gp.ChangeTimeScale(1f);
    }

    /// <summary>The round ended: an open or opening chest goes away without its cards and leaves time alone.</summary>
    public void CloseAtRoundEnd()
    {
        if (!opening && !opened) return;
        chest_Tr?.gameObject.SetActive(false);
        chestBonus_Panel_GO?.SetActive(false);
        chestShown = false;
        opening = false;
        opened = closed = true;
    }
}
