using System.Collections;
using System.Globalization;

namespace Wriggle.Game;

public partial class Player
{
    /// <summary>The player's colours and materials from the look tables.</summary>
    public void SetMateirals()
    {
        var gameplay = Gameplay.instance;
        int id = playerVisualId;
        if (id >= 0 && id < gameplay.playerMaterials.Count) playerRefMaterial = gameplay.playerMaterials[id];
        if (id >= 0 && id < gameplay.playerColors.Count) playerGradient = gameplay.playerColors[id];
        if (blobs.Count > 0)
        {
            var headColor = playerGradient.Evaluate(0);
            blobs[0].InitializeBlob(this, playerRefMaterial, headColor, headColor);
        }
        if (percentCloud_Image != null && id >= 0 && id < gameplay.LeaderboardColors.Count)
            percentCloud_Image.color = gameplay.LeaderboardColors[id];
        if (id >= 0 && id < gameplay.playerLiquidMaterials_Sides.Count) my_ReservoirMaterial_0 = gameplay.playerLiquidMaterials_Sides[id];
        if (id >= 0 && id < gameplay.playerLiquidMaterials_Top.Count) my_ReservoirMaterial_1 = gameplay.playerLiquidMaterials_Top[id];
    }

    public void ChangeNickname(string _newNickname)
    {
        PlayerNickname = _newNickname;
        if (!isBot && Gameplay.instance != null) Gameplay.instance.PlayerName = _newNickname;
        if (nickname_Text != null) nickname_Text.text = PlayerNickname;
    }

    /// <summary>Idle head clips while the menu is up.</summary>
    public IEnumerator StartEmotions()
    {
        int previous = -1;
        yield return Wait.Seconds(Rand.Range(0.5f, 1.5f));
        while (true)
        {
            if (Gameplay.instance == null || Gameplay.instance.isGameLive) yield break;
            if (startAnimations.Count == 0 || headAnimation == null) yield break;
            int index = Rand.Range(0, startAnimations.Count);
            // One clip cannot differ from itself: replay it rather than draw forever.
            while (index == previous && startAnimations.Count > 1) index = Rand.Range(0, startAnimations.Count);
            previous = index;
            var player = headAnimation;
            yield return new WaitWhile(() => player.isPlaying);
            headAnimation.Play(startAnimations[index].name);
            yield return Wait.Seconds(Rand.Range(2f, 3f));
        }
    }

    public void StopEmotions()
    {
        prevPos = transform.position;
        headAnimation?.Play("Idle");
        headRoot.transform.localPosition = new Vector3(0, -0.5f, 0);
        StopCoroutine(emotionsCoroutine);
    }

    /// <summary>The leader wears the crown instead of the name.</summary>
    public void SetCrown(bool isActive)
    {
        if (Dead) return;
        crown?.SetActive(isActive);
        nickname_Text?.gameObject.SetActive(!isActive);
    }

    static readonly string[] plusTexts = MakePlusTexts(301);

    static string[] MakePlusTexts(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = "+" + i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>The "+N" estimate of what unloading now would add to the base's progress, in percent.</summary>
    public int BlobsPercent()
    {
        var progressionBase = ProgressionBase;
        float sucked = progressionBase != null ? progressionBase.ScoreSucked : 0f;
        float toFinish = progressionBase != null ? progressionBase.ScoresToFinish : 0f;
        float x = MathF.Min(sucked, score);
        int n1 = toFinish > 0 ? Maths.RoundToInt(x / toFinish * 100f) : 0;
        int d = (blobs.Count - 1) - (scoreforBlob != 0 ? Maths.RoundToInt(x / scoreforBlob) : 0);
        int n2 = 0;
        if (d >= 1)
        {
            int reservoirCount = Gameplay.instance?.thisLevel?.ReservoirCount ?? 0;
            var levels = ProgressManager.Progress_Manager?.progressLevels;
            float sum = 0f, left = d;
            if (levels != null)
                for (int i = ProgressLevel; i < reservoirCount && i < levels.Count; i++)
                {
                    float target = levels[i].TargetExperience;
                    sum += Maths.Clamp01(left / target);
                    left = Maths.Clamp(left - target, 0f, 10000f);
                }
            if (reservoirCount > 0) n2 = Maths.FloorToInt(Maths.Clamp01(sum / reservoirCount) * 100f);
        }
        return n1 + n2;
    }

    public void UpdateBlobsPercent()
    {
        int n = BlobsPercent();
        if (blobsPercentText != null)
            blobsPercentText.text = n >= 0 && n < plusTexts.Length ? plusTexts[n] : "+" + n.ToString(CultureInfo.InvariantCulture);
        if (!isBot) SoundManager.Sound_Manager?.SetStepsPitch(blobs.Count / 50f);
    }

    /// <summary>A lost segment scatters its worth as loose food that its snake ignores for a moment.</summary>
    public void EmitParticles(Blob b)
    {
        var pool = PoolManager.Pool_Manager;
        if (pool == null) return;
        var origin = b.transform.position;
        for (int k = 0; k < scoreforBlob; k++) ThrowPiece(FlyingPieces.TakeLoosePiece(pool, origin), 100f, 40f);
    }

    /// <summary>The pieces this snake has scattered, flying or lying until they are old enough to let go.</summary>
    FlyingPieces Flying => new(objects, velocity, rotations, timer);

    /// <summary>
    /// Throws a loose piece up in this snake's colour, tipped up to 30° about each level axis, at 0.1 to
    /// 0.2 × <paramref name="speed"/>, spinning at up to <paramref name="spin"/> about each axis; the
    /// snake ignores it for a moment.
    /// </summary>
    void ThrowPiece(MeshRenderer piece, float speed, float spin)
    {
        var tr = piece.transform;
        RunCoroutine(IgnorePieceCoroutine(tr));
        piece.material = playerRefMaterial;

        int a = Rand.Range(-30, 30);
        int c = Rand.Range(-30, 30);
        var direction = Vector3.Transform(Maths.Up, Maths.Euler(a, 0f, c));
        float r = Rand.Range(0.1f, 0.2f);
        Flying.Throw(tr, direction * r * speed, new Vector3(Rand.Range(-spin, spin), Rand.Range(-spin, spin), Rand.Range(-spin, spin)));
        tr.gameObject.tag = "free";
    }
}
