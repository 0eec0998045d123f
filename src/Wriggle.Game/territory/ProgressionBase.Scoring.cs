using System.Globalization;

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
        string label = PercentLabel(ProgressPercent);
        if (Player != null && Player.percentText != null) Player.percentText.text = label;
        if (blobsPercentText != null) blobsPercentText.text = label;
    }

    // Reservoirs refresh the label every frame they move: the 101 texts are made once.
    static readonly string[] percentLabels = MakePercentLabels();

    static string[] MakePercentLabels()
    {
        var a = new string[101];
        for (int i = 0; i < a.Length; i++) a[i] = i.ToString(CultureInfo.InvariantCulture) + "%";
        return a;
    }

    static string PercentLabel(int percent) =>
        percent >= 0 && percent < percentLabels.Length ? percentLabels[percent] : percent.ToString(CultureInfo.InvariantCulture) + "%";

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
