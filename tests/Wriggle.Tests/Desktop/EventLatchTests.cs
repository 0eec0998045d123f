using Wriggle.Desktop.Window;
using Wriggle.Engine;

namespace Wriggle.Tests.Desktop;

/// <summary>
/// Key events between two frames, polled many times: the frame sees each tap, however short, and each
/// new press, through the engine's own key state.
/// </summary>
public class EventLatchTests : IDisposable
{
    public void Dispose() => Input.Reset();

    /// <summary>Polls between two frames: 'd' held down, 'u' up, 'p' a press and release inside one poll, 'P' pressed and still held.</summary>
    static EventLatch Polls(bool heldBefore, string polls)
    {
        var latch = new EventLatch(1);
        latch.Poll(0, heldBefore, false);
        latch.EndFrame();
        foreach (char c in polls)
            latch.Poll(0, c is 'd' or 'P', c is 'p' or 'P');
        return latch;
    }

    [Theory]
    // held before, polls since, held this frame, counts as a new press this frame
    [InlineData(false, "p", true, true)]      // a tap inside one poll
    [InlineData(false, "Pu", true, true)]     // a tap across two polls: pressed, let go before the frame
    [InlineData(false, "Pduuu", true, true)]  // let go several polls before the frame
    [InlineData(false, "Pd", true, true)]     // pressed and still held
    [InlineData(true, "ddd", true, false)]    // held all along: no new press
    [InlineData(true, "uP", true, true)]      // let go and pressed again between two frames
    [InlineData(true, "uu", false, false)]    // let go
    [InlineData(false, "uu", false, false)]   // nothing
    public void Each_tap_and_each_new_press_reaches_the_frame(bool heldBefore, string polls, bool down, bool pressed)
    {
        var latch = Polls(heldBefore, polls);
        Input.BeginFrame(Vector2.Zero, false);
        Input.SetKey(KeyCode.Left, heldBefore);
        Input.BeginFrame(Vector2.Zero, false);

        var (held, fresh) = latch.Key(0);
        Input.SetKey(KeyCode.Left, held, fresh);

        Assert.Equal(down, Input.GetKey(KeyCode.Left));
        Assert.Equal(pressed, Input.GetKeyDown(KeyCode.Left));
        // The next frame with no polls in between: a tap is over, a held key stays held and is no new press.
        latch.EndFrame();
        Input.BeginFrame(Vector2.Zero, false);
        (held, fresh) = latch.Key(0);
        Input.SetKey(KeyCode.Left, held, fresh);
        Assert.Equal(polls[^1] is 'd' or 'P', Input.GetKey(KeyCode.Left));
        Assert.False(Input.GetKeyDown(KeyCode.Left));
    }

    [Fact]
    public void A_close_request_seen_in_any_poll_stays_until_handled()
    {
        var latch = new EventLatch(1);
        latch.PollClose(false);
        latch.PollClose(true);
        latch.PollClose(false); // the library's next poll forgets it
        Assert.True(latch.CloseRequested);
        latch.EndFrame();
        Assert.True(latch.CloseRequested);
    }

    [Fact]
    public void A_used_key_is_no_press_for_later_readers_of_the_same_frame_only()
    {
        Input.BeginFrame(Vector2.Zero, false);
        Input.SetKey(KeyCode.Escape, true);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Input.UseKey(KeyCode.Escape);
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Input.BeginFrame(Vector2.Zero, false);
        Input.SetKey(KeyCode.Escape, false);
        Input.BeginFrame(Vector2.Zero, false);
        Input.SetKey(KeyCode.Escape, true);
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
    }
}
