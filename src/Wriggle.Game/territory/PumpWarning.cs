using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>
/// The user's base says when a rival is pumping it: the bar over the base flashes red and a warning
/// stands over it, so points draining in the last seconds never drain unseen.
/// </summary>
public class PumpWarning : Behaviour
{
    public ProgressionBase? progressionBase;
    /// <summary>The warning over the bar; shown only while a rival pumps.</summary>
    public WorldText? warning_Text;
    /// <summary>The bar's background, which flashes.</summary>
    public SpriteRenderer? barBack;
    public Color restColor = Color.black;
    public Color alarmColor = Color.red;
    /// <summary>Flashes a second.</summary>
    public float flashRate = 3f;
    [NonSerialized] public bool pumped;

    public override void LateUpdate()
    {
        pumped = progressionBase != null && progressionBase.BeingPumped;
        if (warning_Text != null && warning_Text.gameObject.activeSelf != pumped) warning_Text.gameObject.SetActive(pumped);
        if (barBack == null) return;
        if (!pumped)
        {
            barBack.color = restColor;
            return;
        }
        // Real time: the flash keeps its pace while the round is slowed for the cards.
        float k = 0.5f + 0.5f * MathF.Sin(Time.unscaledTime * flashRate * 2f * MathF.PI);
        barBack.color = Color.Lerp(restColor, alarmColor, k);
    }
}
