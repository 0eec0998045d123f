using System.Globalization;
using Wriggle.Engine;

namespace Wriggle.Game;

public partial class ProgressionBase
{
    /// <summary>The territory percentage: the active reservoirs' content against the base's capacity.</summary>
    public void UpdateProgressPercent()
    {
        float collected = 0f;
        foreach (var r in Active_Reservoirs) collected += r.ScoresInReservoir;
        CollectedScore = collected;
        ProgressPercent = PercentOf(CollectedScore, ScoresToFinish);
        string label = ProgressPercent.ToString(CultureInfo.InvariantCulture) + "%";
        if (Player != null && Player.percentText != null) Player.percentText.text = label;
        if (blobsPercentText != null) blobsPercentText.text = label;
    }

    /// <summary>collected / capacity in whole percent, clamped to 0..100, halves to even.</summary>
    public static int PercentOf(float collected, float capacity)
    {
        float share = capacity > 0f ? Maths.Clamp01(collected / capacity) : (collected > 0f ? 1f : 0f);
        return Maths.RoundToInt(share * 100f);
    }

    /// <summary>Progress towards the owner's next level, shown on the base and by the filling reservoir.</summary>
    public void UpdateProgressBar(float _progressValue)
    {
        progressValue = _progressValue;
        if (progressBar != null) progressBar.value = _progressValue;
        if (fill_Image != null) fill_Image.fillAmount = _progressValue;
        thisReservoir?.UpdateProgression(_progressValue);
    }
}
