using Wriggle.Engine;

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
    readonly Dictionary<GameObject, MeshRenderer[]> feet = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Blob, SpriteRenderer?> shadows = new(ReferenceEqualityComparer.Instance);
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
                foreach (var r in Feet(blob.Legs))
                    if (r.enabled != draw) r.enabled = draw;
            }
        }
    }

    MeshRenderer[] Feet(GameObject holder)
    {
        if (!feet.TryGetValue(holder, out var list)) feet[holder] = list = holder.GetComponentsInChildren<MeshRenderer>(true).ToArray();
        return list;
    }

    SpriteRenderer? Shadow(Blob blob)
    {
        if (!shadows.TryGetValue(blob, out var s))
        {
            s = blob.transform.Find("Visual")?.Find("Shadow")?.GetComponent<SpriteRenderer>();
            shadows[blob] = s;
        }
        return s;
    }
}
