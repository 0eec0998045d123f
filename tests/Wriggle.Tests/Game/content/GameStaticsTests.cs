using Wriggle.Game;

namespace Wriggle.Tests.Game.Content;

public class GameStaticsTests
{
    [Theory]
    [InlineData("Gameplay.instance", false)]
    [InlineData("Player.MainPlayer", false)]
    [InlineData("PoolManager.Pool_Manager", false)]
    [InlineData("SoundManager.Sound_Manager", false)]
    [InlineData("CameraScript.Camera_Script", false)]
    [InlineData("ProgressManager.Progress_Manager", false)]
    [InlineData("InfluenceScript.Influence_Script", false)]
    [InlineData("LeaderboardManager.Leaderboard_Manager", false)]
    [InlineData("HapticManager.Haptic_Manager", false)]
    [InlineData("Follower.follower", false)]
    [InlineData("NavGrid.instance", false)]
    [InlineData("Island.all", false)]
    // The boot scene's objects live for the whole run.
    [InlineData("ABTests.ABManager", true)]
    [InlineData("EntryPoint_Manager.EntryPointManager", true)]
    public void A_scene_load_forgets_the_last_scenes_managers_and_a_new_run_forgets_all(string name, bool keptAcrossScenes)
    {
        var field = GameStatics.Managers.Single(f => $"{f.DeclaringType!.Name}.{f.Name}" == name);
        new World();
        void Publish()
        {
            var component = new GameObject(name).AddComponent(field.FieldType.IsGenericType ? field.FieldType.GetGenericArguments()[0] : field.FieldType);
            if (field.IsInitOnly) ((System.Collections.IList)field.GetValue(null)!).Add(component);
            else field.SetValue(null, component);
        }
        bool Held() => field.GetValue(null) is System.Collections.IList list ? list.Count > 0 : field.GetValue(null) != null;

        Publish();
        ArenaField.halfSize = 50;
        GameStatics.Reset();
        Assert.Equal(keptAcrossScenes, Held());
        Assert.Equal(float.PositiveInfinity, ArenaField.halfSize);

        Publish();
        GameStatics.Reset(newRun: true);
        Assert.False(Held());
    }
}
