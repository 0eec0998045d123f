namespace Wriggle.Game;

/// <summary>
/// Short hints for a new player, one at a time, each at the moment it matters: catch the food, bring it
/// home, your base grows, pump rivals' bases. A hint goes once its lesson is done, and a done hint is
/// saved, so it never comes back (a later round goes on from the first hint not yet done).
/// </summary>
public class HintGuide : Behaviour
{
    public static HintGuide? Hint_Guide;

    public enum Step { CatchFood, BringHome, BaseGrows, PumpRivals, Done }

    public static readonly string[] Texts =
    [
        "Catch the food near the machines",
        "Bring the food home to your base",
        "Your base grows with every load!",
        "Drive into a rival base to pump it",
    ];

    public GameObject? hint_GO;
    public Text? hint_Text;
    public HintTuning tuning = new();

    [NonSerialized] float roundTime, shownFor;
    [NonSerialized] bool showing;

    public static Step Saved
    {
        get => (Step)Math.Clamp(SavedKeys.HintsDone.Read(0), 0, (int)Step.Done);
        set { SavedKeys.HintsDone.Write((int)value); Prefs.Save(); }
    }

    public Step current => Saved;
    public bool isShowing => showing;

    public override void Awake()
    {
        Hint_Guide = this;
        Show(false);
    }

    public override void Update()
    {
        var gp = Gameplay.instance;
        var user = Player.MainPlayer;
        var step = Saved;
        if (step == Step.Done || Time.paused || gp == null || !gp.exists || user == null || !gp.isGameLive || user.isUpgrading || user.Dead)
        {
            Show(false);
            return;
        }
        float dt = Time.deltaTime;
        roundTime += dt;
        if (showing) shownFor += dt;

        switch (step)
        {
            case Step.CatchFood:
                if (user.score > 0 || user.blobs.Count > 1 || user.Points > 0) Finish(step);
                else Show(roundTime >= tuning.firstDelay);
                break;
            case Step.BringHome:
                if (user.Points > 0) Finish(step);
                else Show(user.blobs.Count > 1);
                break;
            case Step.BaseGrows:
                Show(true);
                if (shownFor >= tuning.baseGrewShow) Finish(step);
                break;
            case Step.PumpRivals:
                bool inRival = user.progressionBaseToSuck != null && user.progressionBaseToSuck != user.ProgressionBase;
                if (showing && (shownFor >= tuning.pumpShow || (inRival && shownFor >= tuning.minimumShow))) Finish(step);
                else if (showing || inRival || roundTime >= tuning.pumpAfter) Show(true);
                break;
        }
    }

    void Finish(Step step)
    {
        Saved = step + 1;
        Show(false);
    }

    void Show(bool on)
    {
        if (on && hint_Text != null)
        {
            var step = Saved;
            if (step < Step.Done) hint_Text.text = Texts[(int)step];
        }
        if (on != showing) shownFor = 0;
        showing = on;
        if (hint_GO != null && hint_GO.activeSelf != on) hint_GO.SetActive(on);
    }
}
