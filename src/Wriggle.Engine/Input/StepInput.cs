using System.Buffers.Binary;

namespace Wriggle.Engine.Input;

/// <summary>
/// Everything from outside that one simulation step sees: pointer, presses, held keys, typed text, the
/// pad, and the screen's shape and focus (layout and steering read them). Hosts fill one per step
/// (<c>StepInputs.Capture</c>); a recording is these, step after step, and playing it back hands
/// each step the same (<c>StepInputs.Apply</c>).
/// </summary>
public sealed class StepInput
{
    /// <summary>Every <see cref="KeyCode"/> fits one bit of <see cref="keys"/>.</summary>
    public const int KeyCount = 64;

    public Vector2 pointer;
    public bool pointerDown, pointerPressed, pointerReleased;
    public ulong keys;
    /// <summary>Keys held at the last step too, but let go and pressed again since: they count as pressed.</summary>
    public ulong freshKeys;
    public readonly List<char> typed = new(8);
    public bool padConnected;
    public Vector2 stick;
    public int padButtons;
    public int screenWidth = 540, screenHeight = 960;
    public float dpi = 96f;
    public bool fullScreen, focused = true;

    public static ulong KeyBit(KeyCode k) => (int)k is >= 0 and < KeyCount ? 1UL << (int)k : 0;

    public void CopyFrom(StepInput o)
    {
        pointer = o.pointer; pointerDown = o.pointerDown; pointerPressed = o.pointerPressed; pointerReleased = o.pointerReleased;
        keys = o.keys; freshKeys = o.freshKeys;
        typed.Clear(); typed.AddRange(o.typed);
        padConnected = o.padConnected; stick = o.stick; padButtons = o.padButtons;
        screenWidth = o.screenWidth; screenHeight = o.screenHeight; dpi = o.dpi; fullScreen = o.fullScreen; focused = o.focused;
    }

    // ------------------------------------------------------------------ compact form

    // One byte says which parts differ from the step before; only those follow. A step that changes
    // nothing is one byte, a drag one byte and two floats.
    const byte PointerPart = 1, ButtonsPart = 2, KeysPart = 4, TextPart = 8, PadPart = 16, ScreenPart = 32;
    /// <summary>The step's flag byte has this bit when a state check follows it.</summary>
    public const byte CheckFollows = 128;
    const byte KnownParts = PointerPart | ButtonsPart | KeysPart | TextPart | PadPart | ScreenPart | CheckFollows;

    byte Buttons => (byte)((pointerDown ? 1 : 0) | (pointerPressed ? 2 : 0) | (pointerReleased ? 4 : 0));

    /// <summary>Writes this step against <paramref name="previous"/>; <paramref name="extra"/> is OR-ed into the flag byte.</summary>
    public void Write(Stream to, StepInput previous, byte extra = 0)
    {
        Span<byte> b = stackalloc byte[32];
        byte parts = extra;
        if (pointer != previous.pointer) parts |= PointerPart;
        if (Buttons != previous.Buttons) parts |= ButtonsPart;
        if (keys != previous.keys || freshKeys != previous.freshKeys) parts |= KeysPart;
        if (typed.Count > 0) parts |= TextPart;
        if (padConnected != previous.padConnected || stick != previous.stick || padButtons != previous.padButtons) parts |= PadPart;
        if (screenWidth != previous.screenWidth || screenHeight != previous.screenHeight || dpi != previous.dpi
            || fullScreen != previous.fullScreen || focused != previous.focused) parts |= ScreenPart;
        to.WriteByte(parts);
        if ((parts & PointerPart) != 0)
        {
            BinaryPrimitives.WriteSingleLittleEndian(b, pointer.X);
            BinaryPrimitives.WriteSingleLittleEndian(b[4..], pointer.Y);
            to.Write(b[..8]);
        }
        if ((parts & ButtonsPart) != 0) to.WriteByte(Buttons);
        if ((parts & KeysPart) != 0)
        {
            BinaryPrimitives.WriteUInt64LittleEndian(b, keys);
            BinaryPrimitives.WriteUInt64LittleEndian(b[8..], freshKeys);
            to.Write(b[..16]);
        }
        if ((parts & TextPart) != 0)
        {
            int n = Math.Min(typed.Count, 255);
            to.WriteByte((byte)n);
            for (int i = 0; i < n; i++)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(b, typed[i]);
                to.Write(b[..2]);
            }
        }
        if ((parts & PadPart) != 0)
        {
            b[0] = (byte)(padConnected ? 1 : 0);
            BinaryPrimitives.WriteSingleLittleEndian(b[1..], stick.X);
            BinaryPrimitives.WriteSingleLittleEndian(b[5..], stick.Y);
            BinaryPrimitives.WriteInt32LittleEndian(b[9..], padButtons);
            to.Write(b[..13]);
        }
        if ((parts & ScreenPart) != 0)
        {
            BinaryPrimitives.WriteInt32LittleEndian(b, screenWidth);
            BinaryPrimitives.WriteInt32LittleEndian(b[4..], screenHeight);
            BinaryPrimitives.WriteSingleLittleEndian(b[8..], dpi);
            b[12] = (byte)((fullScreen ? 1 : 0) | (focused ? 2 : 0));
            to.Write(b[..13]);
        }
    }

    /// <summary>
    /// Reads one step written by <see cref="Write"/> over the values of the step before (already in this object);
    /// returns the flag byte, or throws <see cref="InvalidDataException"/> when the bytes cannot be a step.
    /// </summary>
    public byte Read(ReadOnlySpan<byte> data, ref int at)
    {
        byte parts = Take(data, ref at, 1)[0];
        if ((parts & ~KnownParts) != 0) throw new InvalidDataException("a step with parts this game does not know");
        typed.Clear();
        if ((parts & PointerPart) != 0)
        {
            var p = Take(data, ref at, 8);
            pointer = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(p), BinaryPrimitives.ReadSingleLittleEndian(p[4..]));
        }
        if ((parts & ButtonsPart) != 0)
        {
            byte v = Take(data, ref at, 1)[0];
            if (v > 7) throw new InvalidDataException("a pointer state out of range");
            pointerDown = (v & 1) != 0; pointerPressed = (v & 2) != 0; pointerReleased = (v & 4) != 0;
        }
        if ((parts & KeysPart) != 0)
        {
            var k = Take(data, ref at, 16);
            keys = BinaryPrimitives.ReadUInt64LittleEndian(k);
            freshKeys = BinaryPrimitives.ReadUInt64LittleEndian(k[8..]);
        }
        if ((parts & TextPart) != 0)
        {
            int n = Take(data, ref at, 1)[0];
            var t = Take(data, ref at, 2 * n);
            for (int i = 0; i < n; i++) typed.Add((char)BinaryPrimitives.ReadUInt16LittleEndian(t[(2 * i)..]));
        }
        if ((parts & PadPart) != 0)
        {
            var p = Take(data, ref at, 13);
            if (p[0] > 1) throw new InvalidDataException("a pad state out of range");
            padConnected = p[0] == 1;
            stick = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(p[1..]), BinaryPrimitives.ReadSingleLittleEndian(p[5..]));
            padButtons = BinaryPrimitives.ReadInt32LittleEndian(p[9..]);
        }
        if ((parts & ScreenPart) != 0)
        {
            var p = Take(data, ref at, 13);
            screenWidth = BinaryPrimitives.ReadInt32LittleEndian(p);
            screenHeight = BinaryPrimitives.ReadInt32LittleEndian(p[4..]);
            dpi = BinaryPrimitives.ReadSingleLittleEndian(p[8..]);
            if (screenWidth is < 1 or > 65536 || screenHeight is < 1 or > 65536 || !(dpi > 0 && dpi < 10000) || p[12] > 3)
                throw new InvalidDataException("a screen shape out of range");
            fullScreen = (p[12] & 1) != 0; focused = (p[12] & 2) != 0;
        }
        if (!float.IsFinite(pointer.X) || !float.IsFinite(pointer.Y) || !float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
            throw new InvalidDataException("a position that is not a number");
        return parts;
    }

    static ReadOnlySpan<byte> Take(ReadOnlySpan<byte> data, ref int at, int count)
    {
        if (at + count > data.Length) throw new EndOfStreamException("the steps end in the middle of a step");
        var s = data.Slice(at, count);
        at += count;
        return s;
    }
}
