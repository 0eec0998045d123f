using Wriggle.Engine;
using Wriggle.Game;

namespace Wriggle.Tests.Game.Combat;

/// <summary>
/// The real arena, set up and waiting in the main menu (nobody moves, nothing is live) unless a test
/// starts the round. Snakes are grown and placed by hand so contacts happen exactly where a test wants.
/// </summary>
sealed class CombatArena : IDisposable
{
    public readonly GameFixture game;

    public CombatArena(int levelIndex = 2)
    {
        game = new GameFixture(levelIndex: levelIndex, cycledIndex: levelIndex - 1);
        game.WaitForArena();
        // One more frame so every behaviour has had its first frame (trigger objects detach in it).
        game.runner.Step();
    }

    public World world => game.world;
    public HeadlessRunner runner => game.runner;
    public Gameplay gameplay => game.Gameplay;
    public Player user => game.User;
    public Player Bot(int i) => gameplay.PlayersInGame[i];
    public PoolManager pool => PoolManager.Pool_Manager;

    public void Step(int frames = 1) => runner.Step(frames);
    public void Seconds(float s) => runner.RunSeconds(s);

    /// <summary>The round is live (clock, flying pieces), with every snake standing still.</summary>
    public void GoLive()
    {
        gameplay.isGameLive = true;
        foreach (var p in gameplay.PlayersInGame)
        {
            p.StopPlayer();
            if (p.ai != null) p.ai.enabled = false;
        }
    }

    /// <summary>Moves a snake (head and body history) to a point on the floor, out of everyone's way.</summary>
    public static void Place(Player p, Vector3 at)
    {
        p.transform.position = at;
        p.prevPos = at;
        p.prevPosWritten = at;
        for (int i = 0; i < p.positions.Length; i++) p.positions[i] = at;
    }

    /// <summary>
    /// Gives a snake <paramref name="segments"/> more segments (their points included), laid out in a
    /// straight line behind its head, <paramref name="spacing"/> units apart.
    /// </summary>
    public static void Grow(Player p, int segments, float spacing = 3f)
    {
        for (int i = 0; i < segments; i++)
        {
            p.score += p.scoreforBlob;
            p.blobScore += p.scoreforBlob;
            p.AddBlob();
        }
        Lay(p, spacing);
    }

    /// <summary>Lays the body in a straight line along −z from the head.</summary>
    public static void Lay(Player p, float spacing = 3f)
    {
        var head = p.transform.position;
        for (int i = 1; i < p.blobs.Count; i++) p.blobs[i].transform.position = head + new Vector3(0, 0, -spacing * (i + 1));
    }

    /// <summary>Puts the snake's head exactly on segment <paramref name="index"/> of <paramref name="victim"/>.</summary>
    public static void HeadOnto(Player cutter, Player victim, int index)
    {
        var at = victim.blobs[index].transform.position;
        cutter.transform.position = new Vector3(at.X, cutter.transform.position.Y, at.Z);
    }

    /// <summary>Every piece in the arena that is out of the pool and tagged free.</summary>
    public List<Transform> FreePieces()
    {
        var list = new List<Transform>();
        foreach (var t in pool.allPieces)
            if (t.gameObject.activeInHierarchy && t.CompareTag("free")) list.Add(t);
        return list;
    }

    public void Dispose() => game.Dispose();
}
