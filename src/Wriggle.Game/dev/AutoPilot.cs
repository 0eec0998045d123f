namespace Wriggle.Game;

/// <summary>
/// Plays the user's snake with synthetic pointer input, through the same input path as a mouse:
/// it taps the start control, then drags towards loose food nearby, home when it carries a few
/// segments, and otherwise towards a wandering point. Runs before each frame's input is read.
/// </summary>
public static class AutoPilot
{
    /// <summary>In the main menu, spend the stars on upgrades (one button after another) before starting.</summary>
    [RunState] public static bool shops;
    /// <summary>Carrying more segments than this sends the snake home.</summary>
    [RunState(3)] public static int carryHome = 3;
    /// <summary>How far the snake looks for loose food.</summary>
    [RunState(45f)] public static float reach = 45f;
    const float dragLength = 150f;

    static Gameplay? lastGameplay;
    static float menuTime, panelTime, retarget, wanderTime;
    static Button? clicking;
    static int clickFrames;
    static bool pressedOnce;
    static Vector3 target, wander;
    static float offerTime, failTime;
    static bool watchOffer;
    /// <summary>Seconds the offer's slider swings before the autopilot decides (a varying multiplier).</summary>
    [RunState(1.3f)] public static float offerWait = 1.3f;

    /// <summary>
    /// The autopilot's own choices (wandering, the offer) come from a generator of their own: it stands
    /// for a player, and a player's input must not draw from the game's generator, or a recording of
    /// that input could not play the same round again.
    /// </summary>
    static SeededChoices choices = new(1);

    /// <summary>Seeds the autopilot's choices (from the run's seed, so a seeded run chooses the same).</summary>
    public static void SeedChoices(int seed) => choices = new SeededChoices(seed);

    /// <summary>As a fresh process starts: no round seen, nothing aimed at or pressed.</summary>
    [RunState] public static void Reset()
    {
        lastGameplay = null;
        menuTime = panelTime = retarget = wanderTime = offerTime = failTime = 0;
        clicking = null;
        clickFrames = 0;
        pressedOnce = watchOffer = false;
        target = wander = Vector3.Zero;
        // A new run chooses as the last one did until it is seeded.
        choices = new SeededChoices(1);
    }

    /// <summary>A small generator (SplitMix64) apart from <see cref="Rand"/>.</summary>
    struct SeededChoices(int seed)
    {
        ulong state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

        uint Next()
        {
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return (uint)((z ^ (z >> 31)) >> 32);
        }

        public int Range(int a, int b) => b <= a ? a : (int)(a + (long)((ulong)Next() * (ulong)((long)b - a) >> 32));
        public float Range(float a, float b) => a + (b - a) * ((Next() >> 8) / 16777215f);
    }

    /// <summary>Sets the pointer for the coming frame.</summary>
    public static void Apply(ref Vector2 pointer, ref bool down, float dt)
    {
        var gp = Gameplay.instance;
        if (gp == null || !gp.exists)
        {
            down = false;
            return;
        }
        if (!ReferenceEquals(gp, lastGameplay))
        {
            lastGameplay = gp;
            menuTime = panelTime = retarget = wanderTime = offerTime = failTime = 0;
            clicking = null;
            pressedOnce = false;
        }

        // An advert or the consent panel covers the game: close it as a player would, once it lets us;
        // a rewarded video is watched to its end.
        if (Ads.Sdk is IAdScreens { Blocking: true } screens)
        {
            down = false;
            pressedOnce = false;
            if (!screens.PlayingRewardedVideo && screens.DismissButton is { } dismiss) Click(dismiss, ref pointer, ref down);
            return;
        }

        if (!gp.isGameLive)
        {
            down = false;
            pressedOnce = false;
            // The chest's cards: take the free one.
            if (BonusChestScript.live is { chestBonus_Panel_GO.activeInHierarchy: true, getOne_Button: { } getOne })
            {
                panelTime += dt;
                if (panelTime >= 0.5f) Click(getOne, ref pointer, ref down);
                return;
            }
            // The kill tutorial: read it, then close it once its button shows.
            if (gp.KillTutorialOpen)
            {
                if (gp.killTutorButton_GO is { activeInHierarchy: true } close && close.GetComponent<Button>() is { } got)
                    Click(got, ref pointer, ref down);
                return;
            }
            if (gp.OfferOpen)
            {
                PlayOffer(gp, ref pointer, ref down, dt);
                return;
            }
            offerTime = 0;
            // A round given up: read the fail screen for a moment, then try again.
            if (gp.failScreen != null && gp.failScreen.activeInHierarchy && gp.fail_RestartButton != null)
            {
                failTime += dt;
                if (failTime >= 1.5f) Click(gp.fail_RestartButton, ref pointer, ref down);
                return;
            }
            if (gp.GameFinished || gp.mainMenuScreen == null || !gp.mainMenuScreen.activeInHierarchy) return;
            menuTime += dt;
            if (shops && menuTime >= 0.6f && AffordableUpgrade(gp) is { } buy)
            {
                Click(buy, ref pointer, ref down);
                return;
            }
            var tap = gp.tapToStart_RT?.GetComponent<Button>();
            if (menuTime >= 0.6f && tap != null) Click(tap, ref pointer, ref down);
            return;
        }

        // A level-up offers cards with the game slowed down: take the first one.
        var progress = ProgressManager.Progress_Manager;
        if (progress != null && progress.playerUpgrading)
        {
            down = false;
            pressedOnce = false;
            panelTime += dt;
            var take = FirstCardButton(progress);
            if (panelTime >= 0.5f && take != null) Click(take, ref pointer, ref down);
            return;
        }
        panelTime = 0;

        var user = Player.MainPlayer;
        if (user == null || !user.exists)
        {
            down = false;
            return;
        }
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.45f);
        if (!pressedOnce)
        {
            pressedOnce = true;
            pointer = centre;
            down = true;
            return;
        }

        retarget -= dt;
        wanderTime -= dt;
        var position = user.transform.position;
        if (retarget <= 0)
        {
            retarget = 0.25f;
            target = MoatIsland.Around(position, ChooseTarget(user, position));
        }
        var d = new Vector2(target.X - position.X, target.Z - position.Z);
        var u = Maths.Direction(d);
        if (u == Vector2.Zero) u = Vector2.UnitY;
        pointer = centre + u * dragLength;
        down = true;
    }

    /// <summary>
    /// The star offer: once the slider has swung a while, watch the video or decline, decided by the
    /// shared generator so that a seeded run makes the same choices.
    /// </summary>
    static void PlayOffer(Gameplay gp, ref Vector2 pointer, ref bool down, float dt)
    {
        if (offerTime == 0) watchOffer = choices.Range(0, 2) == 0;
        offerTime += dt;
        if (offerTime < offerWait || gp.adsCalled) return;
        // A video that did not come (or did not pay) leaves the offer open: then decline.
        bool watch = watchOffer && offerTime < offerWait + 3f;
        var button = watch ? gp.offerWatch_Button : gp.offerDecline_Button;
        if (button != null) Click(button, ref pointer, ref down);
    }

    /// <summary>Presses and releases on a button; a press the UI does not route still reaches it directly.</summary>
    static void Click(Button button, ref Vector2 pointer, ref bool down)
    {
        if (!ReferenceEquals(button, clicking))
        {
            clicking = button;
            clickFrames = 0;
        }
        // Only through the pointer, as a player clicks: pressed over the button, let go over it on the
        // next frame. A click the recorded input does not hold could not be replayed.
        clickFrames++;
        if (clickFrames <= 2) pointer = ((RectTransform)button.transform).ScreenRect().center;
        down = clickFrames == 1;
        // Still there a while later (it was not ready to take the click): try again.
        if (clickFrames > 20) clicking = null;
    }

    /// <summary>The first menu button whose next level the stars pay for (the one being clicked while it still can).</summary>
    static Button? AffordableUpgrade(Gameplay gp)
    {
        var progress = ProgressManager.Progress_Manager;
        if (progress == null) return null;
        foreach (var b in progress.upgradeButtons)
        {
            if (b.upgradeButton == null || !b.gameObject.activeInHierarchy || b.Maxed) continue;
            if (ReferenceEquals(b.upgradeButton, clicking)) return b.upgradeButton;
            if (b.upgradeButton.interactable && gp.CurrencyAmount >= b.price) return b.upgradeButton;
        }
        return null;
    }

    static Button? FirstCardButton(ProgressManager progress)
    {
        foreach (var card in progress.progressCards)
        {
            if (!card.gameObject.activeInHierarchy) continue;
            var button = card.GetComponentInChildren<Button>();
            if (button != null && button.interactable) return button;
        }
        return null;
    }

    static Vector3 ChooseTarget(Player user, Vector3 position)
    {
        if (ShotCue.Target(position) is Vector3 cue) return cue;
        // The chest is worth more than a trip home.
        var chest = BonusChestScript.live;
        if (chest != null && chest.isShown && !chest.opened && chest.chest_Tr != null && Vector3.DistanceSquared(chest.chest_Tr.position, position) < 4f * reach * reach)
            return chest.chest_Tr.position;
        if (user.blobs.Count - 1 > carryHome && user.ProgressionBase != null)
            return user.ProgressionBase.transform.position;

        // Boosters are worth a detour when they are near.
        var busters = BustersManager.Busters_Manager;
        if (busters != null)
        {
            float nearest = reach * reach;
            Vector3? booster = null;
            foreach (var b in busters.instances)
            {
                if (!b.gameObject.activeInHierarchy || !b.gameObject.CompareTag("free")) continue;
                float dd = Vector3.DistanceSquared(b.transform.position, position);
                if (dd < nearest) { nearest = dd; booster = b.transform.position; }
            }
            if (booster is Vector3 bp) return bp;
        }

        var pool = PoolManager.Pool_Manager;
        float best = reach * reach;
        Vector3? food = null;
        if (pool != null)
        {
            var pieces = pool.allPieces;
            for (int i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                if (!p.gameObject.activeInHierarchy || !p.gameObject.CompareTag("free")) continue;
                var pp = p.position;
                if (pp.Y > 2f) continue;
                float dd = Vector3.DistanceSquared(pp, position);
                if (dd < best) { best = dd; food = pp; }
            }
        }
        if (food is Vector3 f) return f;

        float limit = (GameData.Current.arena.arenaHalfSize - 15f);
        if (wanderTime <= 0 || Vector3.DistanceSquared(wander, position) < 16f)
        {
            wanderTime = 4f;
            wander = new Vector3(choices.Range(-limit, limit), 0, choices.Range(-limit, limit));
        }
        return wander;
    }
}
