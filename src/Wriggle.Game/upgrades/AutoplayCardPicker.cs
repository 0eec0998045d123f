using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// With the game playing itself (<c>--autoplay</c>), takes the first card of the level-up panel after
/// a short look, so unattended rounds go on past a level-up.
/// </summary>
public sealed class AutoplayCardPicker : Behaviour
{
    public float delay = 1.2f;
    [NonSerialized] float shown;

    public override void OnEnable() => shown = 0f;

    public override void Update()
    {
        if (!GameEntry.Autoplay) return;
        shown += Time.unscaledDeltaTime;
        if (shown < delay) return;
        shown = 0f;
        var pm = ProgressManager.Progress_Manager;
        if (pm == null) return;
        foreach (var card in pm.progressCards)
            if (card.gameObject.activeInHierarchy)
            {
                card.ChooseThisUpgrade();
                return;
            }
    }
}
