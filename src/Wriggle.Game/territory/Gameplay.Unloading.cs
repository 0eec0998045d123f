using System.Collections;

namespace Wriggle.Game;

public partial class Gameplay
{
    static readonly Color LandedHeightColor = new(0.2f, 0.2f, 0.2f, 1f);

    /// <summary>The flight of a snake's segments into its base runs here, so it outlives the snake's own routines.</summary>
    public void UnloadAllBlobs(Player player, List<Blob> blobsToUnload) => RunCoroutine(UnloadAllBlobsCoroutine(player, blobsToUnload));

    /// <summary>Every unload is a routine object with its own lists, back on the spare list when the flights are over.</summary>
    [NonSerialized] readonly Stack<UnloadRoutine> spareUnloads = new();

    /// <summary>Flies the segments (a copy of the list is taken) into the base and hands them back to the pool.</summary>
    public IEnumerator UnloadAllBlobsCoroutine(Player player, List<Blob> blobsToUnload)
        => (spareUnloads.Count > 0 ? spareUnloads.Pop() : new UnloadRoutine(this)).Run(player, blobsToUnload);

    /// <summary>Unload runs made before the round: a snake back home soon after its last unload has two in flight.</summary>
    void ReserveUnloads(int count)
    {
        while (spareUnloads.Count < count) spareUnloads.Push(new UnloadRoutine(this));
    }

    sealed class UnloadRoutine(Gameplay gameplay) : SpareRoutine<UnloadRoutine>(gameplay.spareUnloads)
    {
        // Room for a long chain from the start: several unloads can be in flight at once, each on its own
        // object, and arrays sized to each one's longest chain so far would grow unload after unload.
        const int ChainRoom = Player.ChainRoom;
        Player player = null!;
        readonly List<Blob> blobs = new(ChainRoom);
        bool[] finished = new bool[ChainRoom];
        float[] flightTime = new float[ChainRoom];
        Vector3[] start = new Vector3[ChainRoom], end = new Vector3[ChainRoom];
        Color[] startColor = new Color[ChainRoom];
        float time;
        int landed;

        public ReusableRoutine Run(Player unloading, List<Blob> blobsToUnload)
        {
            player = unloading;
            blobs.Clear();
            blobs.AddRange(blobsToUnload);
            return Begin();
        }

        protected override void Started() => TakeOff(blobs.Count);

        protected override bool Step()
        {
            int n = blobs.Count;
            if (landed >= n)
            {
                foreach (var b in blobs)
                {
                    b.DeactivateBlob();
                    PoolManager.Pool_Manager?.ReturnBlobToPool(b);
                }
                return false;
            }
            // While the user picks an upgrade the flights stand still.
            if (ProgressManager.Progress_Manager == null || !ProgressManager.Progress_Manager.playerUpgrading)
            {
                time += Time.deltaTime;
                for (int i = 0; i < n; i++)
                {
                    var b = blobs[i];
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
            return true;
        }

        /// <summary>Each segment's flight time and landing spot around the base.</summary>
        void TakeOff(int n)
        {
            if (finished.Length < n)
            {
                int room = Math.Max(n, finished.Length * 2);
                finished = new bool[room];
                flightTime = new float[room];
                start = new Vector3[room];
                end = new Vector3[room];
                startColor = new Color[room];
            }
            Array.Clear(finished, 0, n);
            var home = player.ProgressionBase != null ? player.ProgressionBase.transform.position : player.transform.position;
            for (int i = 0; i < n; i++)
            {
                var b = blobs[i];
                flightTime[i] = Rand.Range(0.5f, 0.7f);
                start[i] = b.transform.position;
                float x = Rand.Range(-2f, 2f);
                float z = Rand.Range(-2f, 2f);
                end[i] = home + new Vector3(x, 0f, z);
                startColor[i] = b.heightSprite != null ? b.heightSprite.color : Color.white;
                b.DeactivatedCaterpillar_Legs();
            }
            time = 0f;
            landed = 0;
        }

        protected override void Forget()
        {
            player = null!;
            blobs.Clear();
        }
    }
}
