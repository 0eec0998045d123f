/*
 * Assembles a fixed demo scene in code and keeps no state of its own. Build creates the world
 * objects first, the meshes through Solid, then calls BuildUI for the canvas. It joins the two
 * halves last, giving the marker that BuildUI returns a TestTracker aimed at the sphere. From then
 * on the attached behaviours drive the scene: TestSpin turns the cube, TestPuffer emits the
 * particles and TestClickCounter answers the button. AddText and Beep supply the UI with text
 * nodes and the click sound.
 */
namespace Wriggle.Game;

/// <summary>
/// A small lit scene to check the window, the renderer and the UI: a floor with a few coloured shapes
/// under a light, a ring, an outline, a label and puffs of particles; on top a title, a button that
/// counts its clicks into a label, a row of icons, a name field and a slider.
/// </summary>
public static class TestScene
{
    public static void Build(World world)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.isMain = true;
        cam.fieldOfView = 55f;
        cam.backgroundColor = new Color(0.55f, 0.78f, 0.95f);
        cam.transform.position = new Vector3(0, 9, -13);
        cam.transform.LookAt(new Vector3(0, 1, 1));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Maths.LookRotation(new Vector3(-0.4f, -1f, 0.55f));
        sun.ambient = new Color(0.5f, 0.5f, 0.56f);

        Solid("Floor", Primitives.Plane(30, 30), new Color(0.56f, 0.8f, 0.42f), Vector3.Zero);
        // Heights here follow from the sizes, so each shape rests on the floor at y = 0: a cube of
        // 1.6 sits at 0.8, the sphere of 1.1 at 1.1, the pillar of height 1.8 at 0.9. Change a
        // size and its y must change too.
        var cube = Solid("Red Cube", Primitives.Cube(1.6f), new Color(0.93f, 0.3f, 0.3f), new Vector3(-3, 0.8f, 1));
        cube.AddComponent<TestSpin>().degreesPerSecond = new Vector3(0, 40, 0);
        var sphere = Solid("Blue Sphere", Primitives.Sphere(1.1f), new Color(0.3f, 0.5f, 0.95f), new Vector3(2.6f, 1.1f, 0));
        var yellow = Solid("Yellow Cube", Primitives.Cube(1f), new Color(1f, 0.82f, 0.2f), new Vector3(0, 0.5f, 4));
        Solid("Purple Pillar", Primitives.Cylinder(0.7f, 1.8f), new Color(0.65f, 0.4f, 0.9f), new Vector3(4.5f, 0.9f, 5));

        var ring = new GameObject("Ring").AddComponent<SpriteRenderer>();
        ring.shape = SpriteShape.Ring;
        ring.size = new Vector2(4f, 4f);
        ring.ringInner = 0.8f;
        ring.color = new Color(1f, 1f, 1f, 0.7f);
        // Shares the sphere's x and z so the ring circles its foot. The 0.02 lift keeps it from
        // lying in the same plane as the floor, where the two would flicker.
        ring.transform.position = new Vector3(2.6f, 0.02f, 0);
        ring.transform.rotation = Maths.Euler(90, 0, 0);

        var outline = new GameObject("Outline").AddComponent<LineRenderer>();
        outline.loop = true;
        outline.startWidth = outline.endWidth = 0.25f;
        outline.colorGradient = new Gradient(new Color(1f, 0.55f, 0.1f), new Color(0.95f, 0.2f, 0.6f));
        for (int i = 0; i < 48; i++)
        {
            // Spreads 48 points evenly round a circle of radius 7.5 centred on z = 1.5: i = 0
            // gives (0, 0.03, 9) and i = 12 gives (7.5, 0.03, 1.5). The first point is not
            // repeated at the end, because loop closes the line.
            float a = i * MathF.Tau / 48;
            outline.SetPosition(i, new Vector3(MathF.Sin(a) * 7.5f, 0.03f, MathF.Cos(a) * 7.5f + 1.5f));
        }
        outline.positionCount = 48;

        var label = new GameObject("Label").AddComponent<WorldText>();
        label.text = "+12";
        label.size = 0.9f;
        label.color = new Color(1f, 0.95f, 0.3f);
        label.transform.position = new Vector3(2.6f, 2.9f, 0);

        var puffs = new GameObject("Puffs").AddComponent<ParticleEmitter>();
        puffs.transform.SetParent(yellow.transform, false);
        // Relative to the yellow cube, whose centre is at y = 0.5 and top at y = 1, so particles
        // start at y = 1.1, just above it.
        puffs.transform.localPosition = new Vector3(0, 0.6f, 0);
        puffs.startColor = new Color(1f, 1f, 1f, 0.9f);
        puffs.startSpeed = 4f;
        puffs.size = 0.25f;
        // The puffer's timer starts at zero, so the first 12 particles come on its first Update
        // and later ones about a second apart.
        puffs.gameObject.AddComponent<TestPuffer>().emitter = puffs;

        var marker = BuildUI();
        marker.gameObject.AddComponent<TestTracker>().target = sphere.transform;
    }

    /// <summary>
    /// The name also names the material. The object is returned so that Build can add a behaviour
    /// to it, parent something to it or track it.
    /// </summary>
    static GameObject Solid(string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = Material.Solid(name, color);
        go.transform.position = position;
        return go;
    }

    /// <summary>
    /// Returns the marker rather than wiring it, because the sphere it follows is known only to
    /// Build.
    /// </summary>
    static RectTransform BuildUI()
    {
        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;
        var root = (RectTransform)canvasGo.transform;

        var title = AddText(root, "Title", "Wriggle", 150f);
        ((RectTransform)title.transform).Anchor(0.5f, 1f, 900, 200, 0.5f, 1f).anchoredPosition = new Vector2(0, -70);
        title.bold = true;
        title.color = Color.white;
        title.outlineColor = new Color(0.15f, 0.2f, 0.45f);

        // The lower controls are stacked by offset from the bottom edge: slider 120 to 164, name
        // field 200 to 310, button 360 to 530, this counter 560 to 650. Making one taller means
        // moving those above it.
        var counter = AddText(root, "Clicks", "Clicks: 0", 64f);
        ((RectTransform)counter.transform).Anchor(0.5f, 0f, 800, 90, 0.5f, 0f).anchoredPosition = new Vector2(0, 560);
        counter.outlineColor = new Color(0, 0, 0, 0.6f);

        var buttonGo = GameObject.CreateUI("Button", root);
        ((RectTransform)buttonGo.transform).Anchor(0.5f, 0f, 560, 170, 0.5f, 0f).anchoredPosition = new Vector2(0, 360);
        var face = buttonGo.AddComponent<Image>();
        face.shape = ImageShape.RoundedRect;
        face.cornerRadius = 50f;
        face.color = new Color(1f, 0.62f, 0.15f);
        face.outlineColor = new Color(0.55f, 0.28f, 0f);
        face.outlineWidth = 8f;
        var button = buttonGo.AddComponent<Button>();
        var caption = AddText((RectTransform)buttonGo.transform, "Caption", "Click me", 72f);
        ((RectTransform)caption.transform).Stretch();
        caption.bold = true;
        // The counter's own total starts at 0, matching the "Clicks: 0" already in the label.
        // Count skips a missing label or beep without complaint, so a forgotten assignment here
        // shows only as a silent button or a label that never changes.
        var count = buttonGo.AddComponent<TestClickCounter>();
        count.label = counter;
        count.beep = buttonGo.AddComponent<AudioSource>();
        count.beep.clip = Beep();
        count.beep.volume = 0.4f;
        button.AddListener(count.Count);

        var row = GameObject.CreateUI("Icons", root);
        ((RectTransform)row.transform).Anchor(0.5f, 1f, 1000, 120, 0.5f, 1f).anchoredPosition = new Vector2(0, -300);
        row.AddComponent<HorizontalLayoutGroup>().spacing = 14f;
        // Thirteen icons of 64 with twelve gaps of 14 take 832 + 168 = 1000, exactly the row's
        // width. One more icon needs another 78, so widen the row or shrink the icons.
        ImageShape[] icons = [ImageShape.Star, ImageShape.Crown, ImageShape.Coin, ImageShape.Skull, ImageShape.Speaker, ImageShape.Vibration, ImageShape.Gear, ImageShape.Lock, ImageShape.Hand, ImageShape.Check, ImageShape.Cross, ImageShape.Play, ImageShape.Arrow];
        for (int i = 0; i < icons.Length; i++)
        {
            var icon = GameObject.CreateUI(icons[i].ToString(), row.transform);
            ((RectTransform)icon.transform).sizeDelta = new Vector2(64, 64);
            var img = icon.AddComponent<Image>();
            img.shape = icons[i];
            // Even positions are gold and odd ones white, so neighbours differ in tint: the star
            // is gold, the crown white.
            img.color = i % 2 == 0 ? new Color(1f, 0.85f, 0.2f) : Color.white;
            img.outlineColor = new Color(0.1f, 0.1f, 0.2f, 0.8f);
            img.outlineWidth = 3f;
        }

        var fieldGo = GameObject.CreateUI("Name Field", root);
        ((RectTransform)fieldGo.transform).Anchor(0.5f, 0f, 640, 110, 0.5f, 0f).anchoredPosition = new Vector2(0, 200);
        var back = fieldGo.AddComponent<Image>();
        back.shape = ImageShape.RoundedRect;
        back.cornerRadius = 24f;
        back.color = new Color(1f, 1f, 1f, 0.9f);
        var field = fieldGo.AddComponent<InputField>();
        field.placeholder = "Your name";
        var fieldText = AddText((RectTransform)fieldGo.transform, "Text", "", 56f);
        ((RectTransform)fieldText.transform).Stretch(20f);
        fieldText.color = new Color(0.15f, 0.15f, 0.25f);
        field.textComponent = fieldText;

        var sliderGo = GameObject.CreateUI("Slider", root);
        ((RectTransform)sliderGo.transform).Anchor(0.5f, 0f, 640, 44, 0.5f, 0f).anchoredPosition = new Vector2(0, 120);
        var track = sliderGo.AddComponent<Image>();
        track.shape = ImageShape.Bar;
        track.color = new Color(0f, 0f, 0f, 0.35f);
        var fillGo = GameObject.CreateUI("Fill", sliderGo.transform);
        ((RectTransform)fillGo.transform).Stretch();
        var fill = fillGo.AddComponent<Image>();
        fill.shape = ImageShape.Bar;
        fill.color = new Color(0.3f, 0.9f, 0.45f);
        // The fill covers the track, so it is left out of pointer hits; they reach the track's
        // object, which holds the Slider.
        fill.raycastTarget = false;
        var slider = sliderGo.AddComponent<Slider>();
        slider.fillImage = fill;
        slider.value = 0.6f;

        // A small ring kept over the sphere's centre through the camera's projection.
        var markerGo = GameObject.CreateUI("Sphere Marker", root);
        // Anchored to the bottom-left corner because TestTracker writes the projected screen
        // point, divided by the canvas scale, straight into anchoredPosition. Any other anchor
        // would shift the ring off the sphere.
        var marker = ((RectTransform)markerGo.transform).Anchor(0f, 0f, 44, 44);
        var ringImage = markerGo.AddComponent<Image>();
        ringImage.shape = ImageShape.Ring;
        ringImage.ringWidth = 6f;
        // The ring moves over the other controls' canvas, so it must not catch clicks meant for
        // them.
        ringImage.raycastTarget = false;
        return marker;
    }

    /// <summary>A short soft tone, faded in and out so it does not click.</summary>
    static AudioClip Beep()
    {
        const int rate = 22050;
        // A tenth of a second: 22050 / 10 = 2205 samples, which holds 88 cycles of the 880 Hz
        // tone.
        var samples = new float[rate / 10];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            // Ramps over 220.5 samples (10 ms) at each end, using the distance to the nearer end:
            // 0 at i = 0, about 0.5 at i = 110, 1 through the middle, and about 0.005 at the last
            // sample.
            float fade = MathF.Min(1f, MathF.Min(i, samples.Length - i) / (rate * 0.01f));
            samples[i] = MathF.Sin(MathF.Tau * 880f * t) * 0.3f * fade;
        }
        return new AudioClip("Beep", samples, rate);
    }

    /// <summary>
    /// Sets only the text and size; the caller must still place the node through its RectTransform,
    /// as each use in BuildUI does.
    /// </summary>
    static Text AddText(RectTransform parent, string name, string text, float size)
    {
        var go = GameObject.CreateUI(name, parent);
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        return t;
    }
}
