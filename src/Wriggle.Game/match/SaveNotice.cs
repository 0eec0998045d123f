namespace Wriggle.Game;

/// <summary>
/// Shows its notice while saves do not reach the disk (a read-only folder, a full disk, a save file the
/// game may not read), so a player knows that progress made now will be gone next time. It sits at the
/// top centre between the menu's corner controls, and in the top left corner during a round, where the
/// clock takes the centre.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public GameObject? notice_GO;
    /// <summary>The one-time notice that the saved progress could not be read and where its copy is.</summary>
    public GameObject? damaged_GO;
    public Text? damaged_Text;
    /// <summary>Stands in for <see cref="KeyValueStore.keptCopy"/> in tests.</summary>
    public Func<string?> keptCopy = static () => Prefs.Store.keptCopy;
    /// <summary>Real seconds the damaged-save notice stays, unless a click or key sends it away sooner.</summary>
    public float damagedSeconds = 12f;
    // Once a run: the notice is not shown again when the scene reloads.
    [RunState] static string? toldAbout;
    [NonSerialized] float damagedLeft;

    public static string DamagedText(string copy) => $"Your saved progress could not be read; a copy was kept as {System.IO.Path.GetFileName(copy)}";

    /// <summary>Forgets that the notice was shown (a new run in the same process).</summary>
    public static void ResetTold() => toldAbout = null;
    /// <summary>Stands in for <see cref="Prefs.SavesFailing"/> in tests.</summary>
    public Func<bool> failing = static () => Prefs.SavesFailing;
    [NonSerialized] int placedFor = -1;

    public override void Start()
    {
        var copy = keptCopy();
        if (copy != null && copy != toldAbout && damaged_GO != null)
        {
            toldAbout = copy;
            Log.Warning(DamagedText(copy) + $" ({copy}).");
            if (damaged_Text != null) damaged_Text.text = DamagedText(copy).Replace("; ", ";\n", StringComparison.Ordinal);
            damaged_GO.SetActive(true);
            damagedLeft = damagedSeconds;
        }
        Refresh();
    }

    public override void Update()
    {
        if (damaged_GO != null && damaged_GO.activeSelf)
        {
            damagedLeft -= Time.unscaledDeltaTime;
            bool dismissed = damagedLeft < damagedSeconds - 0.5f && (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Enter));
            if (damagedLeft <= 0f || dismissed) damaged_GO.SetActive(false);
        }
        Refresh();
    }

    void Refresh()
    {
        if (notice_GO == null) return;
        bool show = failing();
        if (notice_GO.activeSelf != show) notice_GO.SetActive(show);
        if (!show) return;
        var gp = Gameplay.instance;
        int inRound = gp != null && gp.exists && gp.isGameLive ? 1 : 0;
        if (inRound == placedFor || notice_GO.transform is not RectTransform rt) return;
        placedFor = inRound;
        var size = rt.sizeDelta;
        if (inRound == 1) rt.Anchor(0, 1, size.X, size.Y, 0, 1).anchoredPosition = new Vector2(24, -30);
        else rt.Anchor(0.5f, 1, size.X, size.Y, 0.5f, 1).anchoredPosition = new Vector2(0, -30);
    }
}
