namespace Wriggle.Game;

/// <summary>
/// A developer preview of a vessel filling with liquid: while L is held the liquid rises slice by slice;
/// let go, it runs on and drains from the bottom. Every <see cref="piecesForOneFill"/> full passes show one
/// more segment beside it.
/// </summary>
public class VesselScript : Behaviour
{
    public int startIndex = -1;
    public int endIndex = -1;
    public int piecesPerUpdate = 2;
    public Transform? liquidPartsParent;
    public int piecesForOneFill = 2;
    public int piecesCounter;
    public int piecesCount;
    public Transform? blobPartsParent;
    public KeyCode key = KeyCode.L;

    public override void Update()
    {
        if (liquidPartsParent == null) return;
        int children = liquidPartsParent.childCount;
        if (Input.GetKey(key)) startIndex += piecesPerUpdate;
        else if (startIndex >= 0)
        {
            startIndex += piecesPerUpdate;
            endIndex += piecesPerUpdate;
            if (endIndex >= children - 1) startIndex = endIndex = -1;
        }

        if (startIndex > children - 1)
        {
            piecesCounter++;
            if (piecesCounter == piecesForOneFill)
            {
                piecesCount++;
                if (blobPartsParent != null && piecesCount < blobPartsParent.childCount)
                    blobPartsParent.GetChild(piecesCount).gameObject.SetActive(true);
                piecesCounter = 0;
            }
        }

        for (int i = 0; i < children; i++)
        {
            var slice = liquidPartsParent.GetChild(i).gameObject;
            bool show = endIndex <= i && i <= startIndex;
            if (slice.activeSelf != show) slice.SetActive(show);
        }
    }
}
