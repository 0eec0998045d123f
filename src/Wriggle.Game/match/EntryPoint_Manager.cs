using System.Collections;

namespace Wriggle.Game;

/// <summary>The boot object: rates the device, sets the graphics quality and opens the game scene.</summary>
public class EntryPoint_Manager : Behaviour
{
    [KeptAcrossScenes] public static EntryPoint_Manager? EntryPointManager;

    public override void Awake()
    {
        EntryPointManager = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    public override void Start() => StartCoroutine(Launch_Coroutine());

    public IEnumerator Launch_Coroutine()
    {
        int level = PerformanceManager.GetPerformanceLevel(out var debug);
        Log.Detail(debug);
        SettingsEffects.ApplyAll();
        yield return new WaitForSecondsRealtime(0.2f);
        SceneManager.LoadScene(1);
    }

    /// <summary>Levels 0 to 2 are quality levels; anything else is the lowest.</summary>
    public static int QualityFor(int performanceLevel) => performanceLevel is >= 0 and <= 2 ? performanceLevel : 0;
}
