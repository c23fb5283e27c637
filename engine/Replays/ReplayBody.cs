/*
 * Turns a replay's starting state and frames into one run of bytes and back. Write sends every
 * field through a Writer, and Read takes them back through a Reader; the bytes carry no field
 * names or offsets, so both sides must visit the same fields in the same order, and a change to
 * one needs the matching change in the other. Writer and Reader each remember the last frame time
 * and pointer position that were coded as differences, start them at zero and move them at the
 * same points, so every later difference depends on the ones before it. Read checks counts, kinds
 * and ranges on the way and stops with a FormatException at the first that fails.
 */
using System.Buffers.Binary;

namespace Engine.Replays;

/// <summary>
/// The compact binary form of a replay's start and frames, before compression. Numbers that are usually small or
/// repeat are variable-length: a frame's time as its change in whole microseconds from the last frame's, a pointer
/// position as its change in whole pixels, counts and keys as plain variable-length integers; any value that is not
/// whole is written in full, so every frame time and position reads back bit for bit.
/// </summary>
internal static class ReplayBody
{
    /// <summary>
    /// Layout: both totals, the starting state, the held input, then one record per frame holding
    /// its time, its event count with the resize bit, the new display if any, and its events. The
    /// totals come first so that Read can size its arrays before it reaches the frames.
    /// </summary>
    public static byte[] Write(Replay replay)
    {
        var w = new Writer();
        w.UInt((uint)replay.FrameCount);
        w.UInt((uint)replay.EventCount);
        var start = replay.Start;
        w.Int32(start.Seed);
        var t = start.Timing;
        w.Double(t.Time);
        w.Double(t.FixedTime);
        w.Double(t.FixedAccumulator);
        w.Float(t.FrameDelta);
        w.Float(t.UnscaledDeltaTime);
        w.Float(t.TimeScale);
        w.Byte(t.GamePaused ? (byte)1 : (byte)0);
        w.UInt((uint)t.FrameCount);
        w.Byte((byte)start.LastDevice);
        w.UInt((uint)start.HeldInput.Count);
        // Held events go through the same Writer as the frames, so a pointer position among them
        // becomes the base for the first pointer difference in the frames. Read has to decode them
        // with the same Reader for that reason.
        foreach (var e in start.HeldInput) w.Event(e);
        var displays = replay.Displays;
        int nextDisplay = 0;
        for (int f = 0; f < replay.FrameCount; f++)
        {
            w.FrameTime(replay.FrameTime(f));
            var events = replay.EventsOf(f);
            // The cursor moves on only when its display's frame comes up, so this relies on
            // displays being in frame order with at most one per frame.
            bool resized = nextDisplay < displays.Count && displays[nextDisplay].Frame == f;
            // The low bit says the display's size changed with this frame; it follows the count.
            w.UInt(((ulong)events.Length << 1) | (resized ? 1u : 0u));
            if (resized)
            {
                var d = displays[nextDisplay++];
                w.UInt((uint)d.Width);
                w.UInt((uint)d.Height);
                w.Float(d.Scale);
            }
            foreach (ref readonly var e in events) w.Event(e);
        }
        return w.ToArray();
    }

    /// <summary>Reads what <see cref="Write"/> wrote; throws <see cref="FormatException"/> saying what is wrong and where.</summary>
    public static (ReplayStart Start, float[] FrameTimes, int[] EventStarts, InputEvent[] Events, ReplayDisplay[] Displays) Read(ReadOnlySpan<byte> bytes, int maxFrames, int maxEvents)
    {
        // One Reader serves the whole body, because it holds the position in the bytes and the
        // last values that differences build on.
        var r = new Reader(bytes);
        int frames = r.Count("frame count", maxFrames);
        int eventCount = r.Count("event count", maxEvents);
        // Each frame takes at least two bytes, each event one: a count the body cannot hold is refused before anything is made for it.
        if ((long)frames * 2 + eventCount > bytes.Length) throw new FormatException($"it claims {frames} frames and {eventCount} events, more than its {bytes.Length} bytes can hold");
        int seed = r.Int32();
        // C# evaluates arguments from left to right, so their order here is the order in which
        // bytes are consumed. It must match the order of the timing writes in Write, even if the
        // constructor's parameters are rearranged.
        var timing = new TimingSnapshot(
            r.FiniteDouble("start time"), r.FiniteDouble("start physics time"), r.FiniteDouble("start physics remainder"),
            r.FrameSeconds("start frame time"), r.FrameSeconds("start frame time"), r.FiniteFloat("start time scale"),
            r.Bool("start pause"), r.Count("start frame number", int.MaxValue));
        var lastDevice = (InputDevice)r.Byte();
        if (!Enum.IsDefined(lastDevice)) throw new FormatException($"the last device used, {(int)lastDevice}, is not an input device");
        // The limit bounds the array made on the next line, since the size check above covers only
        // frames and frame events.
        int heldCount = r.Count("held input count", 4096);
        var held = new InputEvent[heldCount];
        for (int i = 0; i < heldCount; i++) held[i] = r.Event("held input");
        var times = new float[frames];
        // One entry more than there are frames, so that a frame's events always end where the next
        // entry begins, the last frame included.
        var starts = new int[frames + 1];
        var events = new InputEvent[eventCount];
        var displays = new List<ReplayDisplay>();
        int next = 0;
        for (int f = 0; f < frames; f++)
        {
            times[f] = r.FrameTime(f);
            starts[f] = next;
            // The low bit is the resize mark and the rest is the event count: 7 means three events
            // and a new display, 6 means three events and none.
            ulong code = r.UInt();
            // Compared as unsigned 64-bit before the cast, so a huge count cannot wrap into a
            // small or negative int. Passing also means the event loop below cannot run past the
            // end of the events array.
            if ((code >> 1) > (ulong)(eventCount - next)) throw new FormatException($"frame {f}'s event count is {code >> 1}, more than the {eventCount - next} events left");
            int n = (int)(code >> 1);
            if ((code & 1) != 0)
            {
                int width = r.Count($"frame {f}'s display width", ReplayDisplay.MaxSide);
                int height = r.Count($"frame {f}'s display height", ReplayDisplay.MaxSide);
                float scale = r.FiniteFloat($"frame {f}'s display scale");
                // The scale is already known to be finite here; a NaN would fail both comparisons
                // and slip through this range test.
                if (width == 0 || height == 0 || scale is <= 0f or > 16f) throw new FormatException($"frame {f}'s display of {width} x {height} at scale {scale} is no display");
                displays.Add(new ReplayDisplay(f, width, height, scale));
            }
            for (int i = 0; i < n; i++) events[next++] = r.Event($"frame {f}");
        }
        starts[frames] = next;
        // The check inside the loop stops frames from taking too many events; this one catches
        // frames that together hold fewer than the total, which would leave unfilled entries at
        // the end of the array.
        if (next != eventCount) throw new FormatException($"it claims {eventCount} events but its frames hold {next}");
        if (!r.AtEnd) throw new FormatException("it has bytes after its last frame");
        return (new ReplayStart { Seed = seed, Timing = timing, HeldInput = held, LastDevice = lastDevice }, times, starts, events, displays.ToArray());
    }

    /// <summary>
    /// As a float this is only close to one millionth, and it is widened to double wherever it is
    /// used. Decoded times depend on that exact value, so changing its type or digits would change
    /// what existing bytes read back as.
    /// </summary>
    private const float Micro = 1e-6f;

    private sealed class Writer
    {
        private byte[] _buffer = new byte[4096];
        private int _length;
        /// <summary>
        /// The last whole-microsecond time written. A time written in full leaves it alone, and the
        /// Reader's copy follows the same rule; if the two drift apart, all later differences
        /// decode wrongly.
        /// </summary>
        private long _lastMicros;
        private int _lastX, _lastY;

        public byte[] ToArray() => _buffer.AsSpan(0, _length).ToArray();

        public void Byte(byte b)
        {
            if (_length == _buffer.Length) Array.Resize(ref _buffer, _buffer.Length * 2);
            _buffer[_length++] = b;
        }

        /// <summary>
        /// Writes seven bits per byte, lowest first, with the top bit set while more follow. 300
        /// becomes AC 02 in hex: its low seven bits are 2C, plus the 80 mark, then 300 &gt;&gt; 7 =
        /// 2. Values below 128 take one byte and zero still takes one.
        /// </summary>
        public void UInt(ulong v)
        {
            while (v >= 0x80)
            {
                Byte((byte)(v | 0x80));
                v >>= 7;
            }
            Byte((byte)v);
        }

        /// <summary>
        /// Folds the sign into the low bit so that small negative numbers stay short: 3 becomes 6
        /// and -3 becomes 5. A plain cast of -3 to unsigned would take ten bytes.
        /// </summary>
        public void Int(long v) => UInt((ulong)((v << 1) ^ (v >> 63)));

        public void Int32(int v)
        {
            Span<byte> b = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(b, v);
            foreach (byte x in b) Byte(x);
        }

        public void Float(float v) => Int32(BitConverter.SingleToInt32Bits(v));

        public void Double(double v)
        {
            // The low half goes first, and FiniteDouble reads the halves in that order.
            long bits = BitConverter.DoubleToInt64Bits(v);
            Int32((int)bits);
            Int32((int)(bits >> 32));
        }

        // Hosts measure frames in whole microseconds, so most frame times are a small change of a microsecond count.
        public void FrameTime(float seconds)
        {
            long micros = (long)Math.Round(seconds / (double)Micro);
            // The short form is used only when the Reader's own conversion gives back an equal
            // float, so rounding to microseconds never alters a time. Anything else, NaN included,
            // falls through to the full form.
            if (micros is >= 0 and <= int.MaxValue && MicrosToSeconds(micros) == seconds)
            {
                // The shift leaves the low bit clear, which marks a difference. After a frame of
                // 16666 µs, one of 16667 µs gives 1, shifted to 2, folded by Int to 4: a single
                // byte.
                Int((micros - _lastMicros) << 1);
                _lastMicros = micros;
                return;
            }
            // An odd code says that the four raw bytes of the float follow.
            Int(1);
            Float(seconds);
        }

        public void Coordinate(float v, ref int last)
        {
            // Below 2^24 a float holds every whole number exactly, so the casts to int here and
            // back to float in the Reader lose nothing. Other positions, fractional ones for
            // instance, are written in full and leave the last value as it was.
            if (float.IsFinite(v) && v == MathF.Round(v) && MathF.Abs(v) < 1 << 24)
            {
                Int(((long)v - last) << 1);
                last = (int)v;
                return;
            }
            Int(1);
            Float(v);
        }

        public void Event(in InputEvent e)
        {
            // The kind decides which fields follow. A kind with no case below, such as
            // PointerCancel, is written as this byte alone, so a new kind that carries data needs
            // a case here and in the Reader's Event.
            Byte((byte)e.Kind);
            switch (e.Kind)
            {
                case InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove or InputEventKind.SecondaryPointerDown:
                    Coordinate(e.Position.X, ref _lastX);
                    Coordinate(e.Position.Y, ref _lastY);
                    break;
                case InputEventKind.Wheel:
                    Float(e.Scroll.X);
                    Float(e.Scroll.Y);
                    break;
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    UInt((uint)e.Key);
                    break;
                case InputEventKind.Text:
                    UInt((uint)e.Character);
                    break;
                case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                    Byte((byte)e.Gamepad);
                    Byte((byte)e.Button);
                    break;
                case InputEventKind.GamepadAxis:
                    Byte((byte)e.Gamepad);
                    Byte((byte)e.Axis);
                    Float(e.Value);
                    break;
                case InputEventKind.GamepadConnected or InputEventKind.GamepadDisconnected:
                    Byte((byte)e.Gamepad);
                    break;
            }
        }
    }

    /// <summary>
    /// Used by the Writer's check and by the Reader alike, which is what makes that check a true
    /// test of what will be read back. The product is taken in double and rounded to float once.
    /// </summary>
    internal static float MicrosToSeconds(long micros) => (float)(micros * (double)Micro);

    /// <summary>
    /// A mutable struct whose position advances with each read. Passing it by value would advance
    /// only the copy, so hand it on by ref if a helper ever needs it.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _bytes;
        private int _at;
        private long _lastMicros;
        private int _lastX, _lastY;

        public Reader(ReadOnlySpan<byte> bytes) => _bytes = bytes;

        public readonly bool AtEnd => _at == _bytes.Length;

        public byte Byte()
        {
            if (_at >= _bytes.Length) throw new FormatException("it ends in the middle of a frame");
            return _bytes[_at++];
        }

        public ulong UInt()
        {
            ulong v = 0;
            // Ten groups of seven bits cover 64 bits, so the shift runs from 0 to 63 and a tenth
            // byte that still has its top bit set is refused.
            for (int shift = 0; shift < 64; shift += 7)
            {
                byte b = Byte();
                v |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80) return v;
            }
            throw new FormatException("a number in it runs on past 64 bits");
        }

        public long Int()
        {
            ulong v = UInt();
            // Undoes the Writer's folding: 6 gives 3, and 5 gives 2 ^ -1 = -3.
            return (long)(v >> 1) ^ -(long)(v & 1);
        }

        public int Count(string what, int max)
        {
            ulong v = UInt();
            // The test comes before the narrowing cast, so the result is between 0 and max, given
            // a max that is not negative.
            if (v > (ulong)max) throw new FormatException($"its {what} is {v}, more than the {max} it may be");
            return (int)v;
        }

        public int Int32()
        {
            if (_at + 4 > _bytes.Length) throw new FormatException("it ends in the middle of a frame");
            int v = BinaryPrimitives.ReadInt32LittleEndian(_bytes.Slice(_at, 4));
            _at += 4;
            return v;
        }

        public float Float() => BitConverter.Int32BitsToSingle(Int32());

        public bool Bool(string what) => Byte() switch
        {
            0 => false,
            1 => true,
            var b => throw new FormatException($"its {what} is {b}, neither 0 nor 1"),
        };

        public float FiniteFloat(string what)
        {
            float v = Float();
            return float.IsFinite(v) ? v : throw new FormatException($"its {what} is not a finite number");
        }

        public double FiniteDouble(string what)
        {
            // The low half goes through uint so that its top bit is not spread over the high half
            // when the two are joined.
            uint lo = (uint)Int32();
            long hi = Int32();
            double v = BitConverter.Int64BitsToDouble((hi << 32) | lo);
            return double.IsFinite(v) ? v : throw new FormatException($"its {what} is not a finite number");
        }

        public float FrameSeconds(string what)
        {
            float v = FiniteFloat(what);
            return v is >= 0f and <= 60f ? v : throw new FormatException($"its {what} is {v} s, outside 0 to 60 s");
        }

        public float FrameTime(int frame)
        {
            long code = Int();
            float seconds;
            if ((code & 1) == 0)
            {
                // The remembered time stays within the range tested below, so adding even the
                // largest difference cannot overflow a long.
                long micros = _lastMicros + (code >> 1);
                if (micros is < 0 or > 60_000_000) throw new FormatException($"frame {frame}'s time is {micros} µs, outside 0 to 60 s");
                _lastMicros = micros;
                seconds = MicrosToSeconds(micros);
            }
            else
            {
                // The Writer uses 1 as its only odd code, so any other odd value is rejected
                // instead of being taken for a full float.
                if (code != 1) throw new FormatException($"frame {frame}'s time is written in an unknown way");
                seconds = FrameSeconds($"frame {frame}'s time");
            }
            return seconds;
        }

        private float Coordinate(string where, ref int last)
        {
            long code = Int();
            if ((code & 1) == 0)
            {
                // The sum is done in long and tested before it is stored, so the cast to int and
                // the conversion to float on return are both exact.
                long v = last + (code >> 1);
                if (Math.Abs(v) >= 1 << 24) throw new FormatException($"{where}: a pointer position of {v} pixels is off any screen");
                last = (int)v;
                return v;
            }
            if (code != 1) throw new FormatException($"{where}: a pointer position is written in an unknown way");
            float f = Float();
            return float.IsFinite(f) ? f : throw new FormatException($"{where}: a pointer position is not a finite number");
        }

        private float Finite(string where, string what)
        {
            float v = Float();
            return float.IsFinite(v) ? v : throw new FormatException($"{where}: {what} is not a finite number");
        }

        private int Pad(string where)
        {
            byte pad = Byte();
            return pad < InputState.MaxGamepads ? pad : throw new FormatException($"{where}: gamepad {pad} is not one of the {InputState.MaxGamepads} the engine tracks");
        }

        public InputEvent Event(string where)
        {
            byte kindByte = Byte();
            // The cast accepts any byte; values that name no kind end in the default case, which
            // reports the raw number.
            var kind = (InputEventKind)kindByte;
            switch (kind)
            {
                case InputEventKind.PointerDown or InputEventKind.PointerUp or InputEventKind.PointerMove or InputEventKind.SecondaryPointerDown:
                    // X is read before Y, as the Writer wrote them, and all four pointer kinds
                    // share the same pair of last values.
                    var at = new System.Numerics.Vector2(Coordinate(where, ref _lastX), Coordinate(where, ref _lastY));
                    return kind switch
                    {
                        InputEventKind.PointerDown => InputEvent.PointerDown(at),
                        InputEventKind.PointerUp => InputEvent.PointerUp(at),
                        InputEventKind.PointerMove => InputEvent.PointerMove(at),
                        _ => InputEvent.SecondaryPointerDown(at),
                    };
                case InputEventKind.PointerCancel:
                    return InputEvent.PointerCancel();
                case InputEventKind.Wheel:
                    return InputEvent.Wheel(new(Finite(where, "a wheel movement"), Finite(where, "a wheel movement")));
                case InputEventKind.KeyDown or InputEventKind.KeyUp:
                    ulong key = UInt();
                    // Checked while still 64 bits wide, so an oversized number cannot be cut down
                    // to a valid key by the cast below.
                    if (key >= InputState.KeySlots) throw new FormatException($"{where}: key {key} is not a key the engine tracks");
                    return kind == InputEventKind.KeyDown ? InputEvent.KeyDown((Key)key) : InputEvent.KeyUp((Key)key);
                case InputEventKind.Text:
                    ulong c = UInt();
                    if (c > 0x10FFFF) throw new FormatException($"{where}: character {c} is not a Unicode code point");
                    return InputEvent.Text((int)c);
                case InputEventKind.GamepadButtonDown or InputEventKind.GamepadButtonUp:
                    int pad = Pad(where);
                    byte button = Byte();
                    if (button >= InputState.PadButtons) throw new FormatException($"{where}: gamepad button {button} is not a button");
                    return kind == InputEventKind.GamepadButtonDown ? InputEvent.GamepadButtonDown(pad, (GamepadButton)button) : InputEvent.GamepadButtonUp(pad, (GamepadButton)button);
                case InputEventKind.GamepadAxis:
                    int axisPad = Pad(where);
                    byte axis = Byte();
                    if (axis >= InputState.PadAxes) throw new FormatException($"{where}: gamepad axis {axis} is not an axis");
                    // Finite has to come before the range test, since NaN is neither below -1 nor
                    // above 1 and would pass it.
                    float value = Finite(where, "an axis value");
                    if (value is < -1f or > 1f) throw new FormatException($"{where}: an axis value of {value} is outside -1 to 1");
                    return InputEvent.GamepadAxisMoved(axisPad, (GamepadAxis)axis, value);
                case InputEventKind.GamepadConnected:
                    return InputEvent.GamepadConnected(Pad(where));
                case InputEventKind.GamepadDisconnected:
                    return InputEvent.GamepadDisconnected(Pad(where));
                default:
                    throw new FormatException($"{where}: event kind {kindByte} is not an input event");
            }
        }
    }
}
