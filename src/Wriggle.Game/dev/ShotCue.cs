namespace Wriggle.Game;

/// <summary>
/// For the screenshot script: <c>--shot-at WHAT</c> ends the run (and so takes the window's last-frame
/// screenshot) a moment after something worth a picture happens near the user's snake: "busters" (boosters
/// lying in view), "speed" and "magnet" (that booster working on the user's snake), "collapse" (a letter building just
/// fell), "chest" (the chest showing up, its pointer and notification), "chest-panel" (the opened chest's
/// cards), "bridge" (a bridge being claimed), "wall" (running north along the east wall), "corner" (in the
/// north-east corner). "along-wall" ends nothing: the snake runs up and down the east wall until the run
/// ends, for watching the camera there while the window changes.
/// </summary>
public static class ShotCue
{
    [RunState] public static string? What;

    /// <summary>Every cue <c>--shot-at</c> knows.</summary>
    public static readonly string[] Cues = ["busters", "speed", "magnet", "collapse", "chest", "chest-panel", "bridge", "wall", "corner", "along-wall"];
    [RunState(-1f)] static float after = -1f;
    [RunState] static int lastCollapses;
    [RunState(true)] static bool northward = true;

    /// <summary>Where the autopilot should head so the picture comes sooner, if anywhere.</summary>
    public static Vector3? Target(Vector3 from)
    {
        if (What == null) return null;
        var gp = Gameplay.instance;
        if (gp == null || !gp.exists) return null;
        Vector3? best = null;
        float bestD = float.MaxValue;
        void Consider(Vector3 p)
        {
            float d = Vector3.DistanceSquared(p, from);
            if (d < bestD) { bestD = d; best = p; }
        }
        switch (What)
        {
            case "busters" or "speed" or "magnet":
                if (BustersManager.Busters_Manager is { } m)
                    foreach (var b in m.instances)
                        if (b.gameObject.activeInHierarchy && b.gameObject.CompareTag("free")
                            && (What == "busters" || b.ThisBusterType == (What == "speed" ? BusterType.Speed : BusterType.Magnet)))
                            Consider(b.transform.position);
                break;
            case "collapse":
                foreach (var b in gp.gameObject.World.FindAll<Building>())
                    if (!b.isDestroyed) Consider(b.transform.position);
                break;
            case "bridge":
                foreach (var br in gp.gameObject.World.FindAll<Bridge>())
                {
                    var outer = br.transform.position - br.transform.forward * 9f;
                    // Up to the near end first, then straight across.
                    bool onWay = Vector3.DistanceSquared(outer, from) < 9f || Vector3.Dot(from - outer, br.transform.forward) > 0f
                        && MathF.Abs(Vector3.Dot(from - br.transform.position, br.transform.right)) < br.halfWidth;
                    Consider(onWay ? br.transform.position + br.transform.forward * 12f : outer);
                }
                break;
            case "wall":
                // Onto the east wall, then along it: the point ahead keeps moving with the snake.
                float h = ArenaField.halfSize;
                Consider(new Vector3(h - 2f, 0f, Maths.Clamp(from.Z + 25f, -h + 20f, h - 20f)));
                break;
            case "corner":
                Consider(new Vector3(ArenaField.halfSize - 3f, 0f, ArenaField.halfSize - 3f));
                break;
            case "along-wall":
                float e = ArenaField.halfSize;
                if (e - from.X < 6f && MathF.Abs(from.Z) > e - 30f) northward = from.Z < 0f;
                Consider(new Vector3(e - 2f, 0f, Maths.Clamp(from.Z + (northward ? 25f : -25f), -e + 20f, e - 20f)));
                break;
        }
        return best;
    }

    public static void Configure(string[] args)
    {
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--shot-at") What = args[i + 1];
    }

    /// <summary>Called before every frame; asks the application to quit once the cue has held for a moment.</summary>
    public static void Check(float dt)
    {
        if (What == null || Application.isQuitRequested) return;
        if (after >= 0f)
        {
            after -= dt;
            if (after < 0f) Application.Quit();
            return;
        }
        var gp = Gameplay.instance;
        var user = Player.MainPlayer;
        if (gp == null || !gp.exists || user == null || !user.exists) return;
        var at = user.transform.position;
        bool Near(Vector3 p, float d) => Vector3.DistanceSquared(p, at) < d * d;
        switch (What)
        {
            case "busters":
                var m = BustersManager.Busters_Manager;
                int seen = 0;
                if (m != null)
                    foreach (var b in m.instances)
                        if (b.gameObject.activeInHierarchy && b.CompareTag("free") && Near(b.transform.position, 16f)) seen++;
                if (seen >= 1 && gp.isGameLive) after = 0.3f;
                break;
            case "speed":
                if (user.thisSpeedBusterMult > 1f) after = 0.6f;
                break;
            case "magnet":
                if (user.MagnetScale > 1f) after = 0.6f;
                break;
            case "collapse":
                int collapses = 0;
                foreach (var b in gp.gameObject.World.FindAll<Building>())
                    if (Near(b.transform.position, 16f)) collapses += b.collapses;
                if (collapses > lastCollapses) after = 0.25f;
                lastCollapses = collapses;
                break;
            case "chest":
                var c = BonusChestScript.live;
                if (c != null && c.isShown && c.bonusChestNotification != null && c.bonusChestNotification.isPlaying) after = 0.8f;
                break;
            case "chest-panel":
                var c2 = BonusChestScript.live;
                if (c2 != null && c2.chestBonus_Panel_GO != null && c2.chestBonus_Panel_GO.activeInHierarchy) after = 0.1f;
                break;
            case "bridge":
                foreach (var br in gp.gameObject.World.FindAll<Bridge>())
                {
                    if (!Near(br.transform.position, 30f)) continue;
                    int claimed = 0;
                    foreach (var k in br.bricks) if (k.isClaimed) claimed++;
                    if (claimed >= 3 && claimed < br.bricks.Count) after = 0.1f;
                }
                break;
            case "wall":
                if (gp.isGameLive && ArenaField.halfSize - at.X < 6f) after = 1.2f;
                break;
            case "corner":
                if (gp.isGameLive && ArenaField.halfSize - at.X < 8f && ArenaField.halfSize - at.Z < 8f) after = 0.5f;
                break;
        }
    }
}
