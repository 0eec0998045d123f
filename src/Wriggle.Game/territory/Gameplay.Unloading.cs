using System.Collections;
using Wriggle.Engine;

namespace Wriggle.Game;

public partial class Gameplay
{
    static readonly Color LandedHeightColor = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>The flight of a snake's segments into its base runs here, so it outlives the snake's own routines.</summary>
    public void UnloadAllBlobs(Player player, List<Blob> blobsToUnload) => StartCoroutine(UnloadAllBlobsCoroutine(player, blobsToUnload));

    public IEnumerator UnloadAllBlobsCoroutine(Player player, List<Blob> blobsToUnload)
    {
        int n = blobsToUnload.Count;
        var finished = new bool[n];
        var flightTime = new float[n];
        var start = new Vector3[n];
        var end = new Vector3[n];
        var startColor = new Color[n];
        var home = player.ProgressionBase != null ? player.ProgressionBase.transform.position : player.transform.position;
        for (int i = 0; i < n; i++)
        {
            var b = blobsToUnload[i];
            flightTime[i] = Rand.Range(0.5f, 0.7f);
            start[i] = b.transform.position;
            float x = Rand.Range(-2f, 2f);
            float z = Rand.Range(-2f, 2f);
            end[i] = home + new Vector3(x, 0f, z);
            startColor[i] = b.heightSprite != null ? b.heightSprite.color : Color.white;
            b.DeactivatedCaterpillar_Legs();
        }

        float time = 0f;
        int landed = 0;
        while (true)
        {
            if (landed >= n)
            {
                foreach (var b in blobsToUnload)
                {
                    b.DeactivateBlob();
                    PoolManager.Pool_Manager?.ReturnBlobToPool(b);
                }
                yield break;
            }
            // While the user picks an upgrade the flights stand still.
            if (ProgressManager.Progress_Manager == null || !ProgressManager.Progress_Manager.playerUpgrading)
            {
                time += Time.deltaTime;
                for (int i = 0; i < n; i++)
                {
                    var b = blobsToUnload[i];
                    float t = Maths.Clamp01(time / flightTime[i]);
                    b.transform.position = start[i] + (end[i] - start[i]) * t;
                    if (b.heightSprite != null) b.heightSprite.color = Color.Lerp(startColor[i], LandedHeightColor, t);
                    if (time > flightTime[i] && !finished[i])
                    {
                        finished[i] = true;
                        landed += 1;
                        player.BlobUnloaded();
                    }
                }
            }
            yield return null;
        }
    }
}
