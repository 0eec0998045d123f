/*
 * Turns the advertising service's cohort name into an enum value and keeps it on an object that
 * outlives scene loads. Awake settles which instance stays, then reads the name through
 * ForceUpdate. UpdateCahortByID sets the cohort directly, until a later ForceUpdate finds an empty
 * or valid name.
 */
namespace Wriggle.Game;

public enum Cahort { Control = 0, NewAI = 1, NoAds = 2 }

/// <summary>Holds the install's cohort; survives scene loads.</summary>
public partial class ABTests : Behaviour
{
    [KeptAcrossScenes] public static ABTests? ABManager;
    public Cahort cohort = Cahort.Control;
    public Cahort idCahort = Cahort.Control;

    public override void Awake()
    {
        // A static left pointing at a destroyed object is not null, so exists is checked too.
        if (ABManager == null || !ABManager.exists)
        {
            ABManager = this;
            GameObject.DontDestroyOnLoad(gameObject);
        }
        else Destroy(gameObject);
        ForceUpdate();
    }

    /// <summary>Takes the cohort from the advertising service's cohort name.</summary>
    public void ForceUpdate()
    {
        var name = Ads.Sdk.CohortName;
        if (string.IsNullOrEmpty(name))
        {
            // Only cohort falls back; idCahort keeps its last value.
            cohort = Cahort.Control;
            return;
        }
        Log.Info("cohort - " + name);
        int space = name.IndexOf(' ');
        // "NewAI 50" has its space at 5 and gives "NewAI"; with no space, or one at 0 or 1, the
        // name stays whole.
        var text = space >= 2 ? name[..space] : name;
        if (TryParseCahort(text, out var parsed)) cohort = idCahort = parsed;
        else Log.Warning($"Cohort name '{text}' is not a cohort; keeping {cohort}.");
    }

    public void UpdateCahortByID(Cahort id) => cohort = idCahort = id;

    /// <summary>Only the value names themselves count ("Control", "NewAI", "NoAds").</summary>
    public static bool TryParseCahort(string text, out Cahort value)
    {
        // Exact, case-sensitive comparison rejects "1", which Enum.TryParse would accept.
        foreach (var v in Enum.GetValues<Cahort>())
            if (v.ToString() == text)
            {
                value = v;
                return true;
            }
        value = Cahort.Control;
        return false;
    }
}
