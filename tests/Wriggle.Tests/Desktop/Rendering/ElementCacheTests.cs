/*
 * Pins down when a drawn element is built again. The first tests drive ElementCache itself: Lookup
 * returns true when the caller has to build, EndFrame ages the entries, and the keep count decides
 * how long one that is not looked up lasts. The later tests cover the keys Lookup compares: an Of
 * method has to give another value when something visible changes and an equal one when nothing
 * does. Lines are split in two, with the points compared by LineStrip and the rest by LineKey.
 */
using Wriggle.Desktop.Rendering;

namespace Wriggle.Tests.Desktop.Rendering;

public class ElementCacheTests
{
    /// <summary>
    /// Stands in the cache where built geometry would be; the field records which text the object
    /// was last filled from.
    /// </summary>
    sealed class Built
    {
        public string? from;
    }

    /// <summary>
    /// The default of 120 frames outlasts the short tests; those about expiry pass a smaller count.
    /// </summary>
    static ElementCache<TextKey, Built> NewCache(int keep = 120) => new(keep);

    /// <summary>
    /// Only the text varies, so a rebuild in these tests can come from nothing else.
    /// </summary>
    static TextKey Key(string text) => new(text, 40f, 0, 100, 50, 0, 0.5f, 0.5f, Color.white, Color.clear, false);

    /// <summary>
    /// Lets n frames pass in which no element is looked up.
    /// </summary>
    static void Frames(ElementCache<TextKey, Built> cache, int n)
    {
        for (int i = 0; i < n; i++) cache.EndFrame();
    }

    [Fact]
    public void An_element_is_built_once_and_again_only_when_its_key_changes()
    {
        var cache = NewCache();
        var owner = new object();
        // True means the object handed out still has to be filled, which the next line does in the
        // caller's place.
        Assert.True(cache.Lookup(owner, Key("12"), out var first));
        first.from = "12";
        cache.EndFrame();
        // The same text formatted again is another string with the same content: no rebuild.
        Assert.False(cache.Lookup(owner, Key(string.Concat("1", "2")), out var again));
        Assert.Same(first, again);
        Assert.Equal("12", again.from);
        Assert.True(cache.Lookup(owner, Key("13"), out var changed));
        // A changed key hands back the owner's existing object to be refilled, so whoever builds
        // must replace the old content rather than add to it.
        Assert.Same(first, changed);
        // Two builds, for "12" and "13"; the lookup that found its key unchanged is not counted.
        Assert.Equal(2, cache.Builds);
    }

    [Fact]
    public void A_text_that_changes_every_frame_keeps_one_entry()
    {
        var cache = NewCache();
        var clock = new object();
        for (int s = 0; s < 1000; s++)
        {
            Assert.True(cache.Lookup(clock, Key(s.ToString()), out _));
            cache.EndFrame();
        }
        // Entries belong to the owner, not to the key: 1000 different texts under one owner leave
        // one entry, even though no frame passed without a lookup.
        Assert.Equal(1, cache.Count);
    }

    [Fact]
    public void Entries_of_elements_no_longer_drawn_go_away_and_drawn_ones_stay()
    {
        var cache = NewCache(keep: 60);
        var kept = new object();
        var gone = new object();
        cache.Lookup(kept, Key("a"), out var keptData);
        cache.Lookup(gone, Key("b"), out _);
        // 200 frames are well past the 60 kept; the lookup in each frame is what keeps the first
        // entry alive.
        for (int f = 0; f < 200; f++)
        {
            Assert.False(cache.Lookup(kept, Key("a"), out var d));
            Assert.Same(keptData, d);
            cache.EndFrame();
        }
        Assert.Equal(1, cache.Count);
        // Coming back after being dropped means building again.
        Assert.True(cache.Lookup(gone, Key("b"), out _));
    }

    [Fact]
    public void Many_elements_coming_and_going_do_not_grow_the_cache()
    {
        var cache = NewCache(keep: 30);
        for (int wave = 0; wave < 50; wave++)
        {
            // Each owner is new and never looked up again, so every wave leaves 20 entries that
            // only ageing can remove.
            for (int i = 0; i < 20; i++) cache.Lookup(new object(), Key("x"), out _);
            Frames(cache, 31);
            // The newest wave may still be there after 31 frames, but with an older one left
            // beside it the count would be 40.
            Assert.True(cache.Count <= 20);
        }
        // With no lookups for more than twice the keep count, the last wave has to be gone too.
        Frames(cache, 61);
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void Forget_drops_an_entry_at_once()
    {
        var cache = NewCache();
        var owner = new object();
        cache.Lookup(owner, Key("a"), out _);
        cache.Forget(owner);
        Assert.Equal(0, cache.Count);
        // The key is the same as before, so only the missing entry can cause this build.
        Assert.True(cache.Lookup(owner, Key("a"), out _));
    }

    static readonly Rect Box = new(0, 0, 120, 40);

    /// <summary>
    /// Each case changes one property to a value that Sample does not have; a case equal to the
    /// sample would fail as an unchanged key.
    /// </summary>
    public static TheoryData<string, Action<Image>> ImageChanges => new()
    {
        { "colour", i => i.color = new Color(1f, 0f, 0f) },
        { "shape", i => i.shape = ImageShape.Circle },
        { "corner", i => i.cornerRadius = 4f },
        { "fill amount", i => i.fillAmount = 0.5f },
        { "outline colour", i => i.outlineColor = new Color(0f, 0f, 1f) },
        { "outline width", i => i.outlineWidth = 6f },
        { "ring width", i => i.ringWidth = 3f },
        { "pattern", i => i.pattern = 2 },
    };

    static Image Sample() => new()
    {
        color = new Color(0.2f, 0.6f, 0.3f), shape = ImageShape.RoundedRect, cornerRadius = 10f,
        outlineColor = Color.white, outlineWidth = 2f, pattern = 1, fillAmount = 1f,
    };

    [Theory]
    [MemberData(nameof(ImageChanges))]
    public void An_image_key_changes_with_everything_that_shapes_it(string what, Action<Image> change)
    {
        var img = Sample();
        // Taken from the same image that is then changed, so the key has to hold values of its own
        // and not look back at the image.
        var before = ImageKey.Of(img, Box, Color.white, patternsOn: true);
        change(img);
        Assert.True(before != ImageKey.Of(img, Box, Color.white, patternsOn: true), what);
    }

    [Fact]
    public void An_image_key_follows_rect_tint_and_the_pattern_switch()
    {
        var img = Sample();
        var key = ImageKey.Of(img, Box, Color.white, true);
        Assert.NotEqual(key, ImageKey.Of(img, Box with { width = 121 }, Color.white, true));
        Assert.NotEqual(key, ImageKey.Of(img, Box, new Color(0.8f, 0.8f, 0.8f), true));
        Assert.NotEqual(key, ImageKey.Of(img, Box, Color.white, false));
        // A change that draws nothing different builds nothing again.
        img.raycastTarget = !img.raycastTarget;
        Assert.Equal(key, ImageKey.Of(img, Box, Color.white, true));
        img.fillAmount = 1f;
        // A full image looks the same whichever way it fills, so the method must not count while
        // the amount is 1.
        img.fillMethod = FillMethod.Radial;
        Assert.Equal(key, ImageKey.Of(img, Box, Color.white, true));
    }

    [Fact]
    public void An_image_key_builds_what_the_image_shows()
    {
        var img = Sample();
        // Without outline and pattern the area is the fill's alone and can be compared by
        // proportion.
        img.outlineWidth = 0f;
        img.pattern = 0;
        var full = new TriangleList();
        ImageTessellation.Build(full, ImageKey.Of(img, Box, Color.white, true));
        img.fillAmount = 0.25f;
        var quarter = new TriangleList();
        ImageTessellation.Build(quarter, ImageKey.Of(img, Box, Color.white, true));
        // The tolerance is 2% of the full area, which is 8% of the expected quarter.
        Assert.Equal(full.Area() * 0.25f, quarter.Area(), full.Area() * 0.02f);
        // A pattern shows only while patterns are on.
        img.fillAmount = 1f;
        img.pattern = 1;
        var off = new TriangleList();
        ImageTessellation.Build(off, ImageKey.Of(img, Box, Color.white, false));
        var on = new TriangleList();
        ImageTessellation.Build(on, ImageKey.Of(img, Box, Color.white, true));
        // With patterns off, pattern 1 has to give as many triangles as the full image built above
        // with pattern 0.
        Assert.Equal(full.Count, off.Count);
        Assert.True(on.Count > off.Count);
    }

    public static TheoryData<string, Action<WorldText>> LabelChanges => new()
    {
        { "text", t => t.text = "Blob 12%" },
        { "colour", t => t.color = new Color(1f, 1f, 0f) },
        { "alignment", t => t.alignment = TextAlignment.Left },
        { "outline", t => t.outline = false },
    };

    [Theory]
    [MemberData(nameof(LabelChanges))]
    public void A_label_key_changes_with_everything_that_shapes_it(string what, Action<WorldText> change)
    {
        var wt = new WorldText { text = "Blob", color = Color.white, outline = true };
        var before = TextKey.Of(wt, 1f);
        change(wt);
        Assert.True(before != TextKey.Of(wt, 1f), what);
        // The second argument is part of the key as well: the same label at 1 and at 1.5 needs
        // separate builds.
        Assert.NotEqual(TextKey.Of(wt, 1f), TextKey.Of(wt, 1.5f));
    }

    public static TheoryData<string, Action<SpriteRenderer>> SpriteChanges => new()
    {
        { "shape", s => s.shape = SpriteShape.Star },
        { "size", s => s.size = new Vector2(2f, 1f) },
        { "colour", s => s.color = new Color(0f, 1f, 0f) },
        { "ring inner", s => s.ringInner = 0.4f },
    };

    [Theory]
    [MemberData(nameof(SpriteChanges))]
    public void A_sprite_key_changes_with_everything_that_shapes_it(string what, Action<SpriteRenderer> change)
    {
        // Starts as a ring so that the case changing the inner radius alters something visible.
        var sr = new SpriteRenderer { shape = SpriteShape.Ring, ringInner = 0.7f };
        var before = SpriteKey.Of(sr);
        change(sr);
        Assert.True(before != SpriteKey.Of(sr), what);
    }

    [Fact]
    public void A_line_is_built_again_when_its_points_or_gradient_change()
    {
        var lr = new LineRenderer();
        lr.SetPositions([new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)]);
        var key = LineKey.Of(lr, Matrix4x4.Identity);
        var strip = new LineStrip();
        // A new strip remembers no points, so the first comparison asks for a build.
        Assert.False(strip.SamePoints(lr.points.AsSpan(0, 3)));
        strip.Remember(lr.points.AsSpan(0, 3));
        Assert.True(strip.SamePoints(lr.points.AsSpan(0, 3)));
        lr.SetPosition(2, new Vector3(1, 0, 2));
        Assert.False(strip.SamePoints(lr.points.AsSpan(0, 3)));
        // The first two points are unchanged; the count alone makes this a different line.
        Assert.False(strip.SamePoints(lr.points.AsSpan(0, 2)));

        // Moving a point leaves the key equal, so a caller needs both checks: the key alone would
        // miss the move.
        Assert.Equal(key, LineKey.Of(lr, Matrix4x4.Identity));
        lr.colorGradient = new Gradient(Color.white, Color.black);
        Assert.NotEqual(key, LineKey.Of(lr, Matrix4x4.Identity));
        key = LineKey.Of(lr, Matrix4x4.Identity);
        // The gradient is changed in place, so the key has to follow its content; comparing
        // references would see no change.
        lr.colorGradient.SetKeys([new(Color.white, 0f)], [new(1f, 0f)]);
        Assert.NotEqual(key, LineKey.Of(lr, Matrix4x4.Identity));
        key = LineKey.Of(lr, Matrix4x4.Identity);
        lr.endWidth = 0.5f;
        Assert.NotEqual(key, LineKey.Of(lr, Matrix4x4.Identity));
        Assert.NotEqual(LineKey.Of(lr, Matrix4x4.Identity), LineKey.Of(lr, Matrix4x4.CreateTranslation(1, 0, 0)));
    }
}
