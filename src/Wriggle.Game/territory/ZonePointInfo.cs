namespace Wriggle.Game;

/// <summary>One point of a zone polygon.</summary>
public sealed class ZonePointInfo
{
    public float Angle;
    public Vector3 ConflictPoint;
    public int ConflictZoneIndex;
    public bool IsBorder;
    public bool IsIntersection;
    public bool IsMerged;
    public bool IsSnapped;
}
