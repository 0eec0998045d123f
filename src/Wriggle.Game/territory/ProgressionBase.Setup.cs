using Wriggle.Engine;

namespace Wriggle.Game;

public partial class ProgressionBase
{
    public void SetBase(float _workArea) => workArea = _workArea;
    public void StartGame() { }
    public void ChangeInfluencePower(float power, bool sharpChange)
    {
        InfluencePower = power;
        progressBaseRadius = 10f * power;
    }
}
