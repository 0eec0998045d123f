using Wriggle.Engine;

namespace Wriggle.Game;

/// <summary>Keeps its object on a target's position (before each physics step and after the frame's updates).</summary>
public sealed class TrackTransform : Behaviour
{
    public Transform? target;

    public override void FixedUpdate() => Follow();
    public override void LateUpdate() => Follow();

    void Follow()
    {
        if (target != null) transform.position = target.position;
    }
}
