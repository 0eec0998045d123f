namespace Wriggle.Game;

/// <summary>
/// What the graphics quality changes in the arena: the walking feet drawn on segments, the soft
/// shadows under them and the trees and rocks around the arena. Only renderers are switched, never objects, so the round plays the same at
/// every quality.
/// </summary>
public class QualityEffects : Behaviour
{
    /// <summary>Frames between passes over the snakes; new segments wait at most this long for their look.</summary>
    public int everyFrames = 10;

    /// <summary>The merged scenery props, switched off at the lowest quality.</summary>
    public readonly List<MeshRenderer> props = new();
    int countdown;

    public override void OnEnable() => QualitySettings.Changed += Apply;

    public override void OnDisable() => QualitySettings.Changed -= Apply;

    public override void LateUpdate()
    {
        if (--countdown > 0) return;
        countdown = everyFrames;
        Apply();
    }

    /// <summary>Puts the current quality on every snake now.</summary>
    public void Apply()
    {
        var gp = Gameplay.instance;
        if (gp == null) return;
        bool showProps = QualitySettings.sceneryProps;
        foreach (var r in props)
            if (r.enabled != showProps) r.enabled = showProps;
        int perTwo = QualitySettings.feetPerSegment;
        bool glow = QualitySettings.glow;
        foreach (var p in gp.PlayersInGame)
        {
            int carrying = 0;
            for (int i = 0; i < p.blobs.Count; i++)
            {
                var blob = p.blobs[i];
                if (blob == null) continue;
                var shadow = Shadow(blob);
                if (shadow != null && shadow.enabled != glow) shadow.enabled = glow;
                // The head's own legs catch food; only the segments' walking feet thin out.
                if (i == 0 || blob.Legs == null || !blob.Legs.activeSelf) continue;
                bool draw = perTwo >= 2 || (perTwo == 1 && carrying % 2 == 0);
                carrying++;
                foreach (var r in Feet(blob))
                    if (r.enabled != draw) r.enabled = draw;
            }
        }
    }

    /// <summary>Finds the feet and the shadow on a segment, once: kept on the segment itself, since the pool
    /// hands out segments it has not handed out before all round long.</summary>
    internal static void FindLooks(Blob blob)
    {
        if (blob.Legs != null) blob.feetRenderers ??= blob.Legs.GetComponentsInChildren<MeshRenderer>(true).ToArray();
        blob.shadowRenderer ??= blob.transform.Find("Visual")?.Find("Shadow")?.GetComponent<SpriteRenderer>();
    }

    static MeshRenderer[] Feet(Blob blob)
    {
        if (blob.feetRenderers == null) FindLooks(blob);
        return blob.feetRenderers!;
    }

    static SpriteRenderer? Shadow(Blob blob)
    {
        // A segment made before its shadow was added looks again (finding allocates nothing).
        if (blob.shadowRenderer == null) FindLooks(blob);
        return blob.shadowRenderer;
    }
}
