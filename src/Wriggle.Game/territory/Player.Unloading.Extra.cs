using System.Collections;
using Wriggle.Engine;

namespace Wriggle.Game;

// Stand-ins until unloading and pumping arrive; delete this file when they do.
public partial class Player
{
    /// <summary>Stand-in: the segments go straight back to the pool, one point each.</summary>
    public void UnloadAllBlobs()
    {
        if (!isBot && Gameplay.instance.LevelIndex == 1) SetArrow(false);
        for (int i = 1; i < blobs.Count; i++)
        {
            var blob = blobs[i];
            blob.DeactivateBlob();
            PoolManager.Pool_Manager?.ReturnBlobToPool(blob);
            Points += 1;
            Experience += 1;
        }
    }

    /// <summary>Stand-in: nothing is pumped yet.</summary>
    public IEnumerator ReservoirSuckingCoroutine()
    {
        yield break;
    }

    /// <summary>Stand-in: remembers the base, pumps nothing.</summary>
    public IEnumerator SuckToReservoir(ProgressionBase _progressionBase)
    {
        progressionBaseToSuck = _progressionBase;
        yield break;
    }

    public void AddScores(int _scoreToAdd)
    {
        score += _scoreToAdd;
        blobScore += _scoreToAdd;
        ApplySizeRule();
        foreach (var blob in blobs) blob.SizeUp();
    }
}
