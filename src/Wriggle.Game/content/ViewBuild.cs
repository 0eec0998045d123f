/*
 * Sets up two scene objects whose components keep the arena view clear. Panels lists the panels
 * and the pointer layer for LabelsUnderPanels, and adds the menu framing and the home marker to
 * the same object. Build makes the second object, fills its label, wall and panel lists from the
 * context, and splits each border wall into a standing body and a movable look. Both methods only
 * wire references once, looking up game screen nodes by name through Find, so those nodes must
 * exist before the call.
 */
namespace Wriggle.Game;

/// <summary>What keeps the view readable on a desktop: walls that make way for the snake and the screen-shape watch.</summary>
public static class ViewBuild
{
    /// <summary>
    /// Searches depth first and returns the first match in child order, or null; the starting node
    /// itself is not tested. With duplicate names, a match deep inside an earlier child wins over a
    /// later direct child.
    /// </summary>
    static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.name == name) return c;
            if (Find(c, name) is Transform f) return f;
        }
        return null;
    }

    /// <summary>The panels the world's labels hide under; made once every panel is built.</summary>
    public static LabelsUnderPanels Panels(ArenaContext ctx)
    {
        var go = new GameObject("LabelsUnderPanels");
        var under = go.AddComponent<LabelsUnderPanels>();
        var gp = ctx.gameplay;
        // The main menu too: its name box and buttons stand where the snake's labels would be.
        GameObject?[] covering =
        [
            gp.mainMenuScreen, gp.successScreen, gp.failScreen, gp.timeOutPanel_GO, gp.kill_Tutorial_GO, gp.settingsCanvas,
            ctx.world.FindAll<ProgressManager>(includeInactive: true).FirstOrDefault()?.progressPanel_GO,
            ctx.world.FindAll<BonusChestScript>(includeInactive: true).FirstOrDefault()?.chestBonus_Panel_GO,
            ctx.world.FindAll<PauseMenu>(includeInactive: true).FirstOrDefault()?.panel_GO,
        ];
        // Scene lookups and gameplay references may be null, so a missing panel is left out of the
        // list.
        foreach (var panel in covering)
            if (panel != null) under.panels.Add(panel);
        var framing = go.AddComponent<MenuFraming>();
        framing.nameBox_RT = gp.mainMenu_PlayerName != null ? (RectTransform)gp.mainMenu_PlayerName.transform : null;
        framing.tapToStart_RT = gp.tapToStart_RT;
        // The home marker needs the pointer node as its parent, so without that node neither the
        // marker nor its hidden entry is made.
        if (Find(ctx.gameScreen, CameraDirectorBuilder.PointersName) is RectTransform pointers)
        {
            BuildHomeMarker(go, pointers, Find(ctx.gameScreen, "LevelProgress") as RectTransform);
            under.hidden.Add(pointers.gameObject);
        }
        return under;
    }

    /// <summary>
    /// The component sits on the holder and not on the marker node, so switching that node off
    /// leaves the component itself active. Arrow and caption are siblings, which lets the arrow
    /// turn without tilting the word.
    /// </summary>
    static void BuildHomeMarker(GameObject holder, RectTransform pointers, RectTransform? levelBar)
    {
        var marker = holder.AddComponent<HomeMarker>();
        marker.keepBelow_RT = levelBar;
        var rt = UiParts.Node("Home Marker", pointers).Anchor(0, 0, 96, 96);
        var arrow = UiParts.Node("Arrow", rt).Anchor(0.5f, 0.5f, 96, 96);
        var image = UiParts.Paint(arrow, Color.white, ImageShape.Arrow);
        image.outlineColor = UiParts.Ink;
        image.outlineWidth = 5;
        var caption = UiParts.TextNode("Caption", rt, "HOME", 40, Color.white, 300, 56, Vector2.Zero, true, UiParts.Ink);
        marker.marker_RT = rt;
        marker.arrow_RT = arrow;
        marker.arrow_Image = image;
        marker.caption_Text = caption;
        marker.homeColor = GameData.ColorOf(GameData.Current.palettes.scene.homeLabel);
        marker.pumpedColor = UiParts.UiColour(UiParts.Ui.alarm);
        rt.gameObject.SetActive(false);
    }

    public static void Build(ArenaContext ctx)
    {
        var go = new GameObject("DesktopView");
        go.AddComponent<ScreenShapeWatch>();
        var view = go.AddComponent<WallView>();
        var t = DesktopPlayTuning.Current.walls;
        view.nearDistance = t.nearDistance;
        view.loweredHeight = t.loweredHeight;
        view.lowerSpeed = t.lowerSpeed;
        var labels = go.AddComponent<LabelSpacing>();
        labels.players.AddRange(ctx.players);
        labels.bases.AddRange(ctx.bases);
        // Passing true takes in inactive text too. The list is filled once, so text added to the
        // game screen after this call is not in it.
        labels.captions.AddRange(ctx.gameScreen.GetComponentsInChildren<Text>(true));
        foreach (var p in ctx.players)
            foreach (var label in new[] { p.nickname_Text, p.blobsPercentText, p.percentText })
                if (label != null) labels.labels.Add(label);
        foreach (var b in ctx.bases) labels.labels.AddRange(b.GetComponentsInChildren<WorldText>(true));
        var hide = go.AddComponent<HideUnderPanels>();
        var progress = ctx.world.FindAll<ProgressManager>(includeInactive: true).FirstOrDefault();
        var board = Find(ctx.gameScreen, "Leaderboard");
        if (ctx.gameplay.cameraScript?.rigVirtualCamera is VirtualCamera rig)
        {
            // Held at a wall, the snake moves off the middle of the view: not under the top captions.
            foreach (var caption in new[] { board, ctx.gameplay.GameTimer_Text?.transform.parent, Find(ctx.gameScreen, "LevelProgress") })
                if (caption is RectTransform rt) rig.keepClear_RT.Add(rt);
        }
        // The progress panel hides the leaderboard, so both must exist; the clock joins them only
        // if the timer text has a parent.
        if (progress?.progressPanel_GO != null && board != null)
        {
            hide.panels.Add(progress.progressPanel_GO);
            hide.hidden.Add(board.gameObject);
            if (ctx.gameplay.GameTimer_Text?.transform.parent is Transform clock) hide.hidden.Add(clock.gameObject);
        }

        var arena = ctx.world.FindObject("Arena");
        // Only the wall setup below depends on the arena; everything above is already in place
        // when this returns.
        if (arena == null) return;
        foreach (var child in arena.transform.Children.ToArray())
        {
            var body = child.gameObject;
            if (!body.CompareTag("border")) continue;
            var renderer = body.GetComponent<MeshRenderer>();
            if (renderer == null) continue;
            // The look moves to a child of its own, so sinking it leaves the collider standing.
            var look = new GameObject("View");
            look.transform.SetParent(body.transform, false);
            var drawn = look.AddComponent<MeshRenderer>();
            drawn.mesh = renderer.mesh;
            drawn.material = renderer.material;
            // The copy under the look now draws the wall; leaving this renderer on would show a
            // second wall that stays up when the look sinks.
            renderer.enabled = false;
            // Reparenting changes the child list, hence the array copy. The look has no local
            // offset, so parts keep their place while moving with it from now on.
            foreach (var part in body.transform.Children.ToArray())
                if (part != look.transform) part.SetParent(look.transform, false);
            var p = body.transform.position;
            // The axis on which the wall lies farther from the centre decides its side: a wall at
            // (120, 0, 0) gets (-1, 0, 0), one at (0, 0, -120) gets (0, 0, 1). A tie goes to z.
            var inward = MathF.Abs(p.X) > MathF.Abs(p.Z) ? new Vector3(-MathF.Sign(p.X), 0, 0) : new Vector3(0, 0, -MathF.Sign(p.Z));
            view.walls.Add(new WallView.Wall { body = body.transform, view = look.transform, inward = inward });
        }
    }
}
