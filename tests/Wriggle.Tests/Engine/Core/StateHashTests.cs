/*
 * Checks which changes to a scene alter the value StateHash.Of computes for a world. The one
 * theory builds a plain object, a view-posed one and a child under it, hashes the world, applies
 * the single change its row names, and hashes again, so a difference can only come from that
 * change.
 */
namespace Wriggle.Tests.Engine.Core;

public class StateHashTests
{
    public enum Change { MovePlain, MoveViewPose, TurnViewPose, SwitchOffViewPose, MoveChildOfViewPose }

    [Theory]
    [InlineData(Change.MovePlain, true)]
    [InlineData(Change.MoveViewPose, false)]
    [InlineData(Change.TurnViewPose, false)]
    // Only the pose is the view's: whether the object is there, and what hangs under it, still count.
    [InlineData(Change.SwitchOffViewPose, true)]
    [InlineData(Change.MoveChildOfViewPose, true)]
    public void The_fingerprint_follows_the_simulation_and_leaves_out_poses_the_view_sets(Change change, bool differs)
    {
        var world = new World();
        var plain = new GameObject("plain");
        var label = new GameObject("label");
        // Set before the first hash, so that switching the flag on is not itself part of the
        // measured difference.
        label.transform.viewPose = true;
        var child = new GameObject("child");
        // The child does not get the flag itself: moving it must change the hash although its
        // parent's own pose is left out.
        child.transform.SetParent(label.transform, false);
        ulong before = StateHash.Of(world);
        switch (change)
        {
            case Change.MovePlain: plain.transform.localPosition = new Vector3(0, 1, 0); break;
            case Change.MoveViewPose: label.transform.localPosition = new Vector3(0, 1, 0); break;
            case Change.TurnViewPose: label.transform.localRotation = Quaternion.CreateFromYawPitchRoll(1f, 0, 0); break;
            case Change.SwitchOffViewPose: label.SetActive(false); break;
            case Change.MoveChildOfViewPose: child.transform.localPosition = new Vector3(1, 0, 0); break;
        }
        Assert.Equal(differs, StateHash.Of(world) != before);
    }
}
