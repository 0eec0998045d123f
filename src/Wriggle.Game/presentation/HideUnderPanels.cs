namespace Wriggle.Game;

/// <summary>
/// Hides parts of the game screen while a panel that covers the screen is open, where the panel's own
/// title and cards would otherwise be drawn over them (the live board and the clock under the level-up title).
/// </summary>
public class HideUnderPanels : Behaviour
{
    public readonly List<GameObject> panels = new();
    public readonly List<GameObject> hidden = new();
    [NonSerialized] bool hiding;
    [NonSerialized] readonly List<bool> wasShown = new();

    public override void LateUpdate()
    {
        bool open = false;
        foreach (var p in panels)
            if (p != null && p.activeInHierarchy) { open = true; break; }
        if (open == hiding) return;
        hiding = open;
        // Each part comes back as it was: the clock, say, may have been put away for the last seconds meanwhile.
        if (open)
        {
            wasShown.Clear();
            foreach (var h in hidden) { wasShown.Add(h != null && h.activeSelf); h?.SetActive(false); }
        }
        else
            for (int i = 0; i < hidden.Count && i < wasShown.Count; i++) hidden[i]?.SetActive(wasShown[i]);
    }
}
