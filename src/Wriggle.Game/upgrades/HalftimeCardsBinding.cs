namespace Wriggle.Game;

/// <summary>On the half-time panel: fills its upgrade cards each time the panel opens.</summary>
public sealed class HalftimeCardsBinding : Behaviour
{
    public override void OnEnable() => ProgressManager.Progress_Manager?.SetHalftimeProgressCards();
}
