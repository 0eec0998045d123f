namespace Wriggle.Desktop.Window;

/// <summary>
/// What the window's events said between two frames, kept whatever the number of polls in between: the
/// library's own poll forgets the close request and the keys pressed since the poll before, and the host
/// polls many times a frame (around the drawing, while it waits). Each poll reports here; the frame takes
/// the sum once.
/// </summary>
public sealed class EventLatch
{
    readonly bool[] lastSeen, pressed, released;
    bool closeRequested;

    public EventLatch(int keyCount)
    {
        lastSeen = new bool[keyCount];
        pressed = new bool[keyCount];
        released = new bool[keyCount];
    }

    /// <summary>One key as one poll left it: held now, and whether the poll queued a press of it.</summary>
    public void Poll(int key, bool down, bool pressQueued)
    {
        if (pressQueued || (down && !lastSeen[key])) pressed[key] = true;
        // A press and its release inside one poll leave the key up with a press queued.
        if ((!down && lastSeen[key]) || (pressQueued && !down)) released[key] = true;
        lastSeen[key] = down;
    }

    public void PollClose(bool requested) => closeRequested |= requested;

    /// <summary>The frame's view of one key.</summary>
    /// <returns>
    /// <c>down</c>: held this frame, or pressed since the last frame even if already let go (a tap of any
    /// length counts); <c>freshPress</c>: a press came since the last frame that a comparison with the last
    /// frame would miss (the key was held then too, let go and pressed again in between).
    /// </returns>
    public (bool down, bool freshPress) Key(int key) => (lastSeen[key] || pressed[key], pressed[key] && released[key]);

    public bool Pressed(int key) => pressed[key];

    public bool CloseRequested => closeRequested;

    /// <summary>Starts the next frame's sum; the close request stays until it is handled.</summary>
    public void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
    }
}
