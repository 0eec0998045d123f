using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// Hides parts of the game screen while a panel that covers the screen is open, where the panel's own
/// title and cards would otherwise be drawn over them (the live board under the level-up title).
/// </summary>
public class HideUnderPanels : Behaviour
{
    public readonly List<GameObject> panels = new();
    public readonly List<GameObject> hidden = new();
    [NonSerialized] bool hiding;

    public override void LateUpdate()
    {
        bool open = false;
        foreach (var p in panels)
            if (p != null && p.activeInHierarchy) { open = true; break; }
        if (open == hiding) return;
        hiding = open;
        foreach (var h in hidden) h?.SetActive(!open);
    }
}
