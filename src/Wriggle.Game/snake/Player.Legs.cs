using Wriggle.Engine;

namespace Wriggle.Game;

public partial class Player
{
    public Leg? GetLegFromList(List<Leg> legs_List)
    {
        foreach (var l in legs_List) if (l.isFree) return l;
        return null;
    }
}
