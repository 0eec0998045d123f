using System.Collections;

namespace Wriggle.Game;

public partial class Player
{
    /// <summary>Boosters this snake ate this round, by <see cref="BusterType"/>.</summary>
    [NonSerialized] public readonly int[] bustersEaten = new int[4];
    /// <summary>Bites this snake took out of letter buildings, and the buildings it brought down.</summary>
    [NonSerialized] public int buildingNibbles, buildingCollapses;
    /// <summary>The user's snake opened the bonus chest this round.</summary>
    [NonSerialized] public bool chestOpened;

    /// <summary>The end of eating a booster: its effect instead of growth.</summary>
    public void ApplyBuster(BusterScript buster)
    {
        if (Dead) return;
        BustersManager.Busters_Manager?.BusterCollected(buster.ThisBusterType);
        int kind = (int)buster.ThisBusterType;
        if (kind >= 0 && kind < bustersEaten.Length) bustersEaten[kind]++;
        switch (buster.ThisBusterType)
        {
            case BusterType.Speed:
                if (speedBusterCoroutine != null) StopCoroutine(speedBusterCoroutine);
                speedBusterCoroutine = StartCoroutine(SpeedCoroutine());
                break;
            case BusterType.Length:
                StartCoroutine(LengthCoroutine());
                break;
            case BusterType.Magnet:
                StartCoroutine(MagnetBusterCoroutine());
                break;
        }
        buster.gameObject.SetActive(false);
    }

    public IEnumerator SpeedCoroutine()
    {
        thisSpeedBusterMult = SpeedBusterMult;
        float elapsed = 0f;
        while (elapsed < busterDuration)
        {
            elapsed += Time.deltaTime;
            yield return null;
        }
        thisSpeedBusterMult = 1f;
    }

    /// <summary>
    /// Doubles the body one segment at a time. Each segment is paid like one grown from food: the
    /// score it takes is owed by the next food, until the snake empties its body at home.
    /// </summary>
    public IEnumerator LengthCoroutine()
    {
        int k = blobs.Count - 1;
        var gap = new WaitForSeconds(lengthBusterInterBlobsTime);
        while (k > 0)
        {
            k--;
            AddBlob();
            yield return gap;
        }
    }

    /// <summary>A larger catch for a while; a second magnet does not extend the first.</summary>
    public IEnumerator MagnetBusterCoroutine()
    {
        if (magnetBonusScaler_Tr != null) magnetBonusScaler_Tr.localScale = new Vector3(magnetBonusMult);
        yield return Wait.Seconds(busterDuration);
        if (magnetBonusScaler_Tr != null) magnetBonusScaler_Tr.localScale = Vector3.One;
    }

    /// <summary>Scale the magnet booster puts on the catch volume (1 without one).</summary>
    public float MagnetScale => magnetBonusScaler_Tr != null ? magnetBonusScaler_Tr.localScale.X : 1f;
}
