/*
 * Turns each ReplayFrame into a short variable-length record and back. Write and Read mirror each
 * other: the same field order, the same flag tests, and the same updates of _prev and _prevMicros
 * at both ends. A record means nothing without the ones before it, so frames must be read from the
 * first, in the order written, with a fresh codec. Read also range-checks times, pointer, stick
 * and window size, throwing InvalidDataException on bad values.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Replays;

/// <summary>
/// Writes and reads frames as changes from the frame before: a flags byte, then only what changed. Frame times go as
/// whole microseconds (the change from the last one) when that gives the float back exactly, pointer moves as whole
/// pixel steps when the positions are whole; anything else goes as raw floats. One codec per direction and run.
/// </summary>
internal sealed class ReplayFrameCodec
{
    private const byte KeysChanged = 0x01;
    private const byte PointerMoved = 0x02;
    private const byte PointerHeld = 0x04;
    private const byte StickChanged = 0x08;
    private const byte SizeChanged = 0x10;
    private const byte PausedFlag = 0x20;
    private const byte RawTime = 0x40;
    private const byte Extended = 0x80;
    /// <summary>
    /// Bits of the second byte, present only when Extended is set, so their values may overlap
    /// those above.
    /// </summary>
    private const byte RawPointer = 0x01;
    private const byte Unfocused = 0x02;

    /// <summary>
    /// Starts all zero, so the first frame is coded as a change from zeros.
    /// </summary>
    private ReplayFrame _prev;
    /// <summary>
    /// Last time coded in microseconds; raw-time frames leave it alone in both directions.
    /// </summary>
    private uint _prevMicros;

    public void Write(BinaryWriter w, in ReplayFrame f)
    {
        byte flags = 0, ext = 0;
        if (f.Keys != _prev.Keys) flags |= KeysChanged;
        if (f.Pointer != _prev.Pointer)
        {
            flags |= PointerMoved;
            // Both ends must be whole: a step from 10.5 to 12 would be cut to 1 by the int cast.
            if (!Whole(f.Pointer) || !Whole(_prev.Pointer)) { flags |= Extended; ext |= RawPointer; }
        }
        if (f.PointerDown) flags |= PointerHeld;
        if (f.Stick != _prev.Stick) flags |= StickChanged;
        if (f.Width != _prev.Width || f.Height != _prev.Height) flags |= SizeChanged;
        if (f.Paused) flags |= PausedFlag;
        // Stored inverted, so a focused frame needs no second byte for it.
        if (!f.Focused) { flags |= Extended; ext |= Unfocused; }
        uint micros = FrameClock.ToMicros(f.Seconds);
        // Compares bits rather than values, so negative zero does not pass as zero.
        bool exact = BitConverter.SingleToInt32Bits(FrameClock.Seconds(micros)) == BitConverter.SingleToInt32Bits(f.Seconds);
        if (!exact) flags |= RawTime;

        w.Write(flags);
        if ((flags & Extended) != 0) w.Write(ext);
        // 16667 after 16666 is a step of 1, written as the single byte 2.
        if (exact) WriteSigned(w, (int)micros - (int)_prevMicros);
        else w.Write(f.Seconds);
        if ((flags & KeysChanged) != 0) w.Write7BitEncodedInt64((long)f.Keys);
        if ((flags & PointerMoved) != 0)
        {
            if ((ext & RawPointer) != 0)
            {
                w.Write(f.Pointer.X);
                w.Write(f.Pointer.Y);
            }
            else
            {
                WriteSigned(w, (int)(f.Pointer.X - _prev.Pointer.X));
                WriteSigned(w, (int)(f.Pointer.Y - _prev.Pointer.Y));
            }
        }
        if ((flags & StickChanged) != 0)
        {
            w.Write(f.Stick.X);
            w.Write(f.Stick.Y);
        }
        if ((flags & SizeChanged) != 0)
        {
            w.Write7BitEncodedInt(f.Width);
            w.Write7BitEncodedInt(f.Height);
        }
        _prev = f;
        if (exact) _prevMicros = micros;
    }

    public ReplayFrame Read(BinaryReader r)
    {
        // Fields without a change flag keep the previous frame's values.
        ReplayFrame f = _prev;
        byte flags = r.ReadByte();
        byte ext = (flags & Extended) != 0 ? r.ReadByte() : (byte)0;
        if ((flags & RawTime) != 0)
        {
            f.Seconds = r.ReadSingle();
            if (!float.IsFinite(f.Seconds) || f.Seconds < 0f || f.Seconds > 3600f) throw new InvalidDataException($"frame time {f.Seconds} s is out of range");
        }
        else
        {
            // Summed as long so a corrupt step cannot wrap round into the valid range.
            long micros = (long)_prevMicros + ReadSigned(r);
            if (micros < 0 || micros > FrameClock.MaxMicros) throw new InvalidDataException($"frame time {micros} µs is out of range");
            _prevMicros = (uint)micros;
            f.Seconds = FrameClock.Seconds(_prevMicros);
        }
        if ((flags & KeysChanged) != 0) f.Keys = (ulong)r.Read7BitEncodedInt64();
        if ((flags & PointerMoved) != 0)
        {
            // Arguments are evaluated left to right, so X is read before Y, as written.
            if ((ext & RawPointer) != 0) f.Pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
            else f.Pointer += new Vector2(ReadSigned(r), ReadSigned(r));
            if (!float.IsFinite(f.Pointer.X) || !float.IsFinite(f.Pointer.Y)) throw new InvalidDataException("a pointer position is not a number");
        }
        f.PointerDown = (flags & PointerHeld) != 0;
        if ((flags & StickChanged) != 0)
        {
            f.Stick = new Vector2(r.ReadSingle(), r.ReadSingle());
            if (!float.IsFinite(f.Stick.X) || !float.IsFinite(f.Stick.Y)) throw new InvalidDataException("a stick position is not a number");
        }
        if ((flags & SizeChanged) != 0)
        {
            f.Width = r.Read7BitEncodedInt();
            f.Height = r.Read7BitEncodedInt();
            if (f.Width <= 0 || f.Height <= 0 || f.Width > 1 << 15 || f.Height > 1 << 15)
                throw new InvalidDataException($"window size {f.Width} × {f.Height} is out of range");
        }
        f.Paused = (flags & PausedFlag) != 0;
        // Without a second byte ext is 0, which reads as focused.
        f.Focused = (ext & Unfocused) == 0;
        _prev = f;
        return f;
    }

    /// <summary>
    /// The 2^20 limit keeps steps exact in float and int; NaN fails the comparisons and goes raw.
    /// </summary>
    private static bool Whole(Vector2 v) =>
        MathF.Abs(v.X) <= 1 << 20 && MathF.Abs(v.Y) <= 1 << 20 && v.X == MathF.Round(v.X) && v.Y == MathF.Round(v.Y);

    /// <summary>
    /// Zigzag: 0, -1, 1, -2 become 0, 1, 2, 3, so small negative steps stay short instead of taking
    /// five bytes.
    /// </summary>
    private static void WriteSigned(BinaryWriter w, int v) => w.Write7BitEncodedInt((v << 1) ^ (v >> 31));

    /// <summary>
    /// Undoes the zigzag: 3 gives 1 ^ -1 = -2. The unsigned shift keeps the top bit from spreading.
    /// </summary>
    private static int ReadSigned(BinaryReader r)
    {
        uint u = (uint)r.Read7BitEncodedInt();
        return (int)(u >> 1) ^ -(int)(u & 1);
    }
}
