using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// Turns the world's labels (names, percentages, "HOME") off while a panel covers the view: the shade of
/// an end screen or of the level-up cards is see-through, and a name drawn through a title reads as part of it.
/// </summary>
public class LabelsUnderPanels : Behaviour
{
    public readonly List<GameObject> panels = new();
    /// <summary>Screen parts drawn under the panels that go with the labels (the edge pointers).</summary>
    public readonly List<GameObject> hidden = new();

    /// <summary>Whether one of the panels is open now.</summary>
    public bool Covered
    {
        get
        {
            for (int i = 0; i < panels.Count; i++)
                if (panels[i] != null && panels[i].activeInHierarchy) return true;
            return false;
        }
    }

    public override void LateUpdate()
    {
        bool covered = Covered;
        var cam = Camera.main;
        if (cam != null) cam.drawLabels = !covered;
        for (int i = 0; i < hidden.Count; i++)
            if (hidden[i] != null && hidden[i].activeSelf == covered) hidden[i].SetActive(!covered);
    }
}
