namespace Wriggle.Game;

/// <summary>What keeps the view readable on a desktop: walls that make way for the snake and the screen-shape watch.</summary>
public static class ViewBuild
{
    static Transform? Find(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.name == name) return c;
            if (Find(c, name) is Transform f) return f;
        }
        return null;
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
        var hide = go.AddComponent<HideUnderPanels>();
        var progress = ctx.world.FindAll<ProgressManager>(includeInactive: true).FirstOrDefault();
        var board = Find(ctx.gameScreen, "Leaderboard");
        if (progress?.progressPanel_GO != null && board != null)
        {
            hide.panels.Add(progress.progressPanel_GO);
            hide.hidden.Add(board.gameObject);
            if (ctx.gameplay.GameTimer_Text?.transform.parent is Transform clock) hide.hidden.Add(clock.gameObject);
        }

        var arena = ctx.world.FindObject("Arena");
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
            renderer.enabled = false;
            foreach (var part in body.transform.Children.ToArray())
                if (part != look.transform) part.SetParent(look.transform, false);
            var p = body.transform.position;
            var inward = MathF.Abs(p.X) > MathF.Abs(p.Z) ? new Vector3(-MathF.Sign(p.X), 0, 0) : new Vector3(0, 0, -MathF.Sign(p.Z));
            view.walls.Add(new WallView.Wall { body = body.transform, view = look.transform, inward = inward });
        }
    }
}
