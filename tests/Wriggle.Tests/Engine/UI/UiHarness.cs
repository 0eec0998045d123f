using Wriggle.Tests.Game;
namespace Wriggle.Tests.Engine.UI;

/// <summary>
/// A world with one screen-filling canvas, driven frame by frame the way the window feeds input:
/// typed characters, then the pointer, then the keys held this frame.
/// </summary>
internal sealed class UiHarness
{
    public readonly World world = new();
    public RectTransform canvas = null!;
    readonly HashSet<KeyCode> held = new();

    public UiHarness(int screenWidth = 1080, int screenHeight = 1920, int sortingOrder = 0)
    {
        TestRun.Screen(screenWidth, screenHeight, 0);
        Input.Reset();
        EventSystem.Reset();
        world.Build(() => canvas = AddCanvas("Canvas", sortingOrder));
    }

    public RectTransform AddCanvas(string name, int sortingOrder = 0, Vector2? reference = null, float match = 0f)
    {
        RectTransform rt = null!;
        world.Build(() =>
        {
            var go = GameObject.CreateUI(name);
            go.AddComponent<Canvas>().sortingOrder = sortingOrder;
            if (reference is Vector2 r)
            {
                var s = go.AddComponent<CanvasScaler>();
                s.referenceResolution = r;
                s.matchWidthOrHeight = match;
            }
            rt = (RectTransform)go.transform;
        });
        return rt;
    }

    /// <summary>A node with an image, placed by anchor point and pivot, size in canvas units.</summary>
    public static (RectTransform rt, Image image) Box(RectTransform parent, string name, float ax, float ay, float w, float h, Vector2 pos = default, float px = 0.5f, float py = 0.5f)
    {
        var go = GameObject.CreateUI(name, parent);
        var rt = ((RectTransform)go.transform).Anchor(ax, ay, w, h, px, py);
        rt.anchoredPosition = pos;
        return (rt, go.AddComponent<Image>());
    }

    public Button AddButton(RectTransform parent, string name, float ax, float ay, float w, float h, Vector2 pos = default)
    {
        Button b = null!;
        world.Build(() => b = Box(parent, name, ax, ay, w, h, pos).rt.gameObject.AddComponent<Button>());
        return b;
    }

    public void Frame(Vector2 pointer, bool down, string typed = "", params KeyCode[] keys)
    {
        foreach (var c in typed) Input.TypeChar(c);
        Input.BeginFrame(pointer, down);
        foreach (var k in held) Input.SetKey(k, false);
        held.Clear();
        foreach (var k in keys) { Input.SetKey(k, true); held.Add(k); }
        world.Tick(1f / 60f);
    }

    /// <summary>A click shorter than a frame: the window saw the press and the release before this frame began.</summary>
    public void Tap(Vector2 at, bool heldAfter = false)
    {
        Input.LatchPointer(true);
        Input.LatchPointer(false);
        Frame(at, heldAfter);
    }

    /// <summary>Press at one point and release at another (or the same), one frame each, then an idle frame.</summary>
    public void Click(Vector2 at, Vector2? releaseAt = null)
    {
        Frame(at, true);
        Frame(releaseAt ?? at, false);
        Frame(releaseAt ?? at, false);
    }

    /// <summary>The centre of a node on the screen.</summary>
    public static Vector2 Centre(RectTransform rt) => rt.ScreenRect().center;
}
