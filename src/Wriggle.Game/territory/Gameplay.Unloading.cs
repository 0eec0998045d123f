using System.Buffers;
using System.Collections;

namespace Wriggle.Game;

public partial class Gameplay
{
    static Color LandedHeightColor => GameData.ColorOf(GameData.Current.palettes.scene.landedHeight);

    /// <summary>The flight of a snake's segments into its base runs here, so it outlives the snake's own routines.</summary>
    public void UnloadAllBlobs(Player player, List<Blob> blobsToUnload) => RunCoroutine(UnloadAllBlobsCoroutine(player, blobsToUnload));

    /// <summary>One segment's flight into the base.</summary>
    struct BlobFlight
    {
        public Blob blob;
        public bool finished;
        public float flightTime;
        public Vector3 start, end;
        public Color startColor;
    }

    /// <summary>Flies the segments (a copy of the list is taken) into the base and hands them back to the pool.</summary>
    public IEnumerator UnloadAllBlobsCoroutine(Player player, List<Blob> blobsToUnload)
    {
        // The copy lives in a pooled array: unloads come and go all round, several at once.
        int n = blobsToUnload.Count;
        var flights = ArrayPool<BlobFlight>.Shared.Rent(n);
        try
        {
            var home = player.ProgressionBase != null ? player.ProgressionBase.transform.position : player.transform.position;
            for (int i = 0; i < n; i++)
            {
                ref var f = ref flights[i];
                var b = blobsToUnload[i];
                f.blob = b;
                f.finished = false;
                f.flightTime = Rand.Range(0.5f, 0.7f);
                f.start = b.transform.position;
                float x = Rand.Range(-2f, 2f);
                float z = Rand.Range(-2f, 2f);
                f.end = home + new Vector3(x, 0f, z);
                f.startColor = b.heightSprite != null ? b.heightSprite.color : Color.white;
                b.DeactivatedCaterpillar_Legs();
            }
            float time = 0f;
            int landed = 0;
            // From the frame of the set-up on.
            while (landed < n)
            {
                // While the user picks an upgrade the flights stand still.
                if (ProgressManager.Progress_Manager == null || !ProgressManager.Progress_Manager.playerUpgrading)
                {
                    time += Time.deltaTime;
                    for (int i = 0; i < n; i++)
                    {
                        ref var f = ref flights[i];
                        float t = Maths.Clamp01(time / f.flightTime);
                        f.blob.transform.position = f.start + (f.end - f.start) * t;
                        if (f.blob.heightSprite != null) f.blob.heightSprite.color = Color.Lerp(f.startColor, LandedHeightColor, t);
                        if (time > f.flightTime && !f.finished)
                        {
                            f.finished = true;
                            landed += 1;
                            player.BlobUnloaded();
                        }
                    }
                }
                yield return null;
            }
            for (int i = 0; i < n; i++)
            {
                flights[i].blob.DeactivateBlob();
                PoolManager.Pool_Manager?.ReturnBlobToPool(flights[i].blob);
            }
        }
        finally
        {
            ArrayPool<BlobFlight>.Shared.Return(flights, clearArray: true);
        }
    }
}
