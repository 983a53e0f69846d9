/*
 * Stores a run's input as a compact binary recording and plays it back. RecordingInput lets its
 * inner source fill the InputState, then captures that state as one FrameInput; ReplayInput turns
 * a scene frame number into an index and writes that frame back. ToBytes and Parse mirror each
 * other field by field, so a change to one needs the same change in the other. Loading goes
 * through FromBytes, which checks header and checksum before Parse reads a field, and reports
 * malformed content as InvalidDataException.
 */
using System.Numerics;
using System.Text;
using Relay.Platform.Time;

namespace Relay.Platform.Input;

/// <summary>
/// A run's seed, frame time, the tunables in force and every frame's input, so the run can be played
/// again exactly. The file is little-endian binary with a checksum at the end; a truncated or altered
/// file is refused with a clear message.
/// </summary>
public sealed class InputRecording
{
    /// <summary>
    /// Written as five raw ASCII bytes without a length prefix. With the 8-byte checksum this makes
    /// 13 the smallest length FromBytes accepts.
    /// </summary>
    private const string Magic = "BRREC";
    // Version 2 adds the gamepad and the focus-lost signal; version 1 files still read.
    private const int Version = 2;
    /// <summary>
    /// Version 1 frames lack the second flags byte, so their pad, sticks and focus signal keep
    /// default values.
    /// </summary>
    private const int OldestVersion = 1;

    /// <summary>Largest file a replay reads: hours of frames, far below what could exhaust memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private const int MaxTextBytes = 64 * 1024;

    // A frame is at least its flags, frame time and pointer; a count beyond what the bytes can hold is a lie.
    private const int MinFrameBytes = 13;

    /// <summary>
    /// The enum counts bound both capture and reading. Files hold raw enum numbers, so renumbering
    /// the keys or buttons would change what existing recordings press.
    /// </summary>
    private static readonly int KeyCount = (int)Key.Count;
    private static readonly int MouseCount = (int)MouseKey.Count;
    private static readonly int PadCount = (int)PadButton.Count;

    /// <summary>
    /// Only carried along here; ReplayInput does not apply it, so the caller has to start the run
    /// with it.
    /// </summary>
    public ulong Seed { get; set; }

    /// <summary>
    /// The run's nominal frame time, accepted from 0 to 1 second on reading. Each frame also stores
    /// its own, and capturing does not update this one.
    /// </summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>The remote configuration the run was made with (null values allowed).</summary>
    public Dictionary<string, string?> Tunables { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Free-form facts about the run (what was played, its result) kept for tools.</summary>
    public Dictionary<string, string> Notes { get; set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// In capture order; index 0 is the first sampled frame, whatever number the scene gave it.
    /// </summary>
    internal readonly List<FrameInput> Frames = new();

    public int FrameCount => Frames.Count;

    /// <summary>Real seconds that recorded frame <paramref name="index"/> lasted.</summary>
    public float FrameTimeAt(int index) => Frames[index].FrameTime;

    /// <summary>
    /// One frame in sparse form: a null list means no control of that device had any bit set. Each
    /// pair is a control's code and its phase bits, 1 down, 2 held and 4 up, so a tap within one
    /// frame is 5.
    /// </summary>
    internal struct FrameInput
    {
        public float FrameTime;
        public Vector2 Pointer;
        /// <summary>
        /// Must stay within 0 to 7, because ToBytes puts its own flags in the bits above.
        /// </summary>
        public byte PointerBits;
        public float Wheel;
        public (byte Key, byte Bits)[]? Keys;
        public (byte Button, byte Bits)[]? Mouse;
        public (byte Button, byte Bits)[]? Pad;
        public float PadX;
        public float PadY;
        public bool FocusLost;
    }

    /// <summary>Takes one frame from the state as the scene saw it.</summary>
    internal void Capture(InputState state, float frameTime)
    {
        var frame = new FrameInput { FrameTime = frameTime, Pointer = state.PointerPosition, PointerBits = (byte)state.PointerBits, Wheel = state.Wheel };
        List<(byte, byte)>? keys = null;
        // Starts at 1, as the clearing loop in Apply does, so code 0 is not captured.
        for (var k = 1; k < KeyCount; k++)
        {
            var bits = state.KeyBits(k);
            // The list is created at the first non-zero entry, so an idle device costs no
            // allocation and stays null.
            if (bits != 0)
            {
                (keys ??= new()).Add(((byte)k, (byte)bits));
            }
        }

        List<(byte, byte)>? mouse = null;
        for (var b = 0; b < MouseCount; b++)
        {
            var bits = state.MouseBits(b);
            if (bits != 0)
            {
                (mouse ??= new()).Add(((byte)b, (byte)bits));
            }
        }

        List<(byte, byte)>? pad = null;
        for (var b = 0; b < PadCount; b++)
        {
            var bits = state.PadBits(b);
            if (bits != 0)
            {
                (pad ??= new()).Add(((byte)b, (byte)bits));
            }
        }

        // Null is kept as null rather than made an empty array, since ToBytes sets the presence
        // flags by testing for null.
        frame.Keys = keys?.ToArray();
        frame.Mouse = mouse?.ToArray();
        frame.Pad = pad?.ToArray();
        frame.PadX = state.PadAxisValue(PadAxis.LeftX);
        frame.PadY = state.PadAxisValue(PadAxis.LeftY);
        frame.FocusLost = state.FocusLost;
        Frames.Add(frame);
    }

    /// <summary>Writes frame <paramref name="index"/> into the state; keys not listed are released.</summary>
    internal void Apply(int index, InputState state)
    {
        var f = Frames[index];
        state.Restore(f.Pointer, f.PointerBits, f.Wheel);
        // Everything is released before the lists are applied. They name only controls with bits
        // set, so a key let go since the last frame would otherwise stay held.
        for (var k = 1; k < KeyCount; k++)
        {
            state.RestoreKey(k, 0);
        }

        for (var b = 0; b < MouseCount; b++)
        {
            state.RestoreMouse(b, 0);
        }

        for (var b = 0; b < PadCount; b++)
        {
            state.RestorePad(b, 0);
        }

        // Sticks are written even at zero, which brings them back to the centre.
        state.SetPadAxis(PadAxis.LeftX, f.PadX);
        state.SetPadAxis(PadAxis.LeftY, f.PadY);
        state.RestoreFocusLost(f.FocusLost);
        // The lists have to come after the clearing loops, or those would wipe them.
        if (f.Pad != null)
        {
            foreach (var (button, bits) in f.Pad)
            {
                state.RestorePad(button, bits);
            }
        }

        if (f.Keys != null)
        {
            foreach (var (key, bits) in f.Keys)
            {
                state.RestoreKey(key, bits);
            }
        }

        if (f.Mouse != null)
        {
            foreach (var (button, bits) in f.Mouse)
            {
                state.RestoreMouse(button, bits);
            }
        }
    }

    /// <summary>
    /// Layout: magic, version, seed, frame time, tunables, notes, frames, then an 8-byte checksum
    /// of all that precedes it.
    /// </summary>
    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            // Raw bytes on purpose: writing the string itself would put a length in front, and
            // FromBytes expects the magic at offset 0.
            w.Write(Encoding.ASCII.GetBytes(Magic));
            w.Write(Version);
            w.Write(Seed);
            w.Write(FrameTime);
            WriteMap(w, Tunables);
            w.Write(Notes.Count);
            foreach (var (k, v) in Notes)
            {
                w.Write(k);
                w.Write(v);
            }

            w.Write(Frames.Count);
            foreach (var f in Frames)
            {
                // Bits 0 to 2 are the pointer's, 8 means keys follow, 16 mouse buttons, 32 a wheel
                // value. A held pointer (2) with keys and wheel gives 2 + 8 + 32 = 42.
                var flags = f.PointerBits | (f.Keys != null ? 8 : 0) | (f.Mouse != null ? 16 : 0) | (f.Wheel != 0 ? 32 : 0);
                w.Write((byte)flags);
                w.Write(f.FrameTime);
                w.Write(f.Pointer.X);
                w.Write(f.Pointer.Y);
                if (f.Wheel != 0)
                {
                    w.Write(f.Wheel);
                }

                WritePairs(w, f.Keys);
                WritePairs(w, f.Mouse);
                var axes = f.PadX != 0f || f.PadY != 0f;
                // A second flags byte, present in every frame even when zero: 1 pad buttons, 2
                // both stick axes, 4 focus lost. A pad press in a frame that lost focus gives 5.
                w.Write((byte)((f.Pad != null ? 1 : 0) | (axes ? 2 : 0) | (f.FocusLost ? 4 : 0)));
                WritePairs(w, f.Pad);
                if (axes)
                {
                    w.Write(f.PadX);
                    w.Write(f.PadY);
                }
            }
        }

        var body = ms.ToArray();
        var result = new byte[body.Length + 8];
        body.CopyTo(result, 0);
        BitConverter.TryWriteBytes(result.AsSpan(body.Length), Checksum(body));
        return result;
    }

    public void Save(string path) => Storage.AtomicFile.WriteAllBytes(path, ToBytes(), keepBackup: false);

    /// <summary>Reads a recording; any file that is not a well-formed one (of any size or kind) is an <see cref="InvalidDataException"/>.</summary>
    public static InputRecording Load(string path)
    {
        var read = Storage.BoundedFile.Read(path, MaxFileBytes, TimeSpan.FromSeconds(10));
        if (read.Data == null)
        {
            throw new InvalidDataException($"Recording '{path}' cannot be read: {read.Problem}.");
        }

        return FromBytes(read.Data, path);
    }

    /// <summary>
    /// The name is used only in error messages.
    /// </summary>
    public static InputRecording FromBytes(byte[] bytes, string name = "recording")
    {
        // The length test comes first, so reading the magic and cutting off the last 8 bytes stay
        // within the array.
        if (bytes.Length < Magic.Length + 8 || Encoding.ASCII.GetString(bytes, 0, Magic.Length) != Magic)
        {
            throw new InvalidDataException($"'{name}' is not an input recording (its header is missing).");
        }

        var body = bytes.AsSpan(0, bytes.Length - 8);
        // Checked before parsing, so ordinary damage is reported as damage and not as some odd
        // field value.
        if (BitConverter.ToUInt64(bytes, bytes.Length - 8) != Checksum(body))
        {
            throw new InvalidDataException($"'{name}' is damaged or truncated (checksum mismatch).");
        }

        // EndOfStreamException derives from IOException, so its handler must stay first to give
        // its own message. InvalidDataException does not, so the ones Parse throws pass both
        // handlers unchanged.
        try
        {
            return Parse(bytes, name);
        }
        catch (EndOfStreamException)
        {
            throw new InvalidDataException($"'{name}' ends in the middle of a frame.");
        }
        catch (Exception e) when (e is IOException or FormatException or ArgumentException or OverflowException)
        {
            // A valid checksum over crafted fields: say so instead of passing the reader's own exception on.
            throw new InvalidDataException($"'{name}' is not a well-formed recording ({e.Message})");
        }
    }

    private static InputRecording Parse(byte[] bytes, string name)
    {
        // The stream leaves out the checksum, so Remaining counts body bytes only: 92 at the start
        // of a 100-byte file.
        using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 8), Encoding.UTF8);
        r.ReadBytes(Magic.Length);
        var version = r.ReadInt32();
        if (version < OldestVersion || version > Version)
        {
            throw new InvalidDataException($"'{name}' has version {version}; this game reads versions {OldestVersion} to {Version}.");
        }

        // Initializers run in written order, which has to match the file: seed, then frame time.
        var rec = new InputRecording { Seed = r.ReadUInt64(), FrameTime = ReadFloat(r, name, "frame time", 0f, 1f) };
        rec.Tunables = ReadMap(r, name);
        // A note takes at least 2 bytes, one length byte each for an empty key and an empty value.
        var notes = ReadCount(r, name, "note", 2);
        for (var i = 0; i < notes; i++)
        {
            // The key's index expression is evaluated before the right side, so key and value are
            // read in file order. A repeated key keeps its last value.
            rec.Notes[ReadText(r, name)] = ReadText(r, name);
        }

        // The minimum of 13 is 1 flags byte, 4 for the frame time and 8 for the pointer, which
        // version 1 frames can really be.
        var count = ReadCount(r, name, "frame", MinFrameBytes);
        for (var i = 0; i < count; i++)
        {
            var flags = r.ReadByte();
            var f = new FrameInput { PointerBits = (byte)(flags & 7), FrameTime = ReadFloat(r, name, "frame time", 0f, 3600f) };
            f.Pointer = new Vector2(ReadFloat(r, name, "pointer", -1e7f, 1e7f), ReadFloat(r, name, "pointer", -1e7f, 1e7f));
            if ((flags & 32) != 0)
            {
                f.Wheel = ReadFloat(r, name, "wheel", -1e6f, 1e6f);
            }

            f.Keys = (flags & 8) != 0 ? ReadPairs(r, KeyCount) : null;
            f.Mouse = (flags & 16) != 0 ? ReadPairs(r, MouseCount) : null;
            // A version 1 frame ends here; reading one more byte would swallow the next frame's
            // flags.
            if (version >= 2)
            {
                var extra = r.ReadByte();
                f.Pad = (extra & 1) != 0 ? ReadPairs(r, PadCount) : null;
                if ((extra & 2) != 0)
                {
                    f.PadX = ReadAxis(r);
                    f.PadY = ReadAxis(r);
                }

                f.FocusLost = (extra & 4) != 0;
            }

            rec.Frames.Add(f);
        }

        return rec;
    }

    private static long Remaining(BinaryReader r) => r.BaseStream.Length - r.BaseStream.Position;

    /// <summary>A count of items of at least <paramref name="minBytes"/> each, checked against the bytes left.</summary>
    private static int ReadCount(BinaryReader r, string name, string what, int minBytes)
    {
        var count = r.ReadInt32();
        // The product is taken as long so that a huge count cannot wrap around and pass. With 100
        // bytes left and 13 per frame, 7 frames (91) are accepted and 8 (104) refused.
        if (count < 0 || (long)count * minBytes > Remaining(r))
        {
            throw new InvalidDataException($"'{name}' gives {count} as its {what} count, which its {Remaining(r)} remaining bytes cannot hold.");
        }

        return count;
    }

    private static float ReadFloat(BinaryReader r, string name, string what, float min, float max)
    {
        var value = r.ReadSingle();
        // Phrased as a negated range test because comparisons with NaN are false, so NaN is
        // refused too.
        if (!(value >= min && value <= max))
        {
            throw new InvalidDataException($"'{name}' has a {what} of {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}, outside {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}.");
        }

        return value;
    }

    // The writer's format (a 7-bit encoded byte length, then UTF-8), with the length bounded before anything is allocated.
    private static string ReadText(BinaryReader r, string name)
    {
        var length = r.Read7BitEncodedInt();
        // The check against the remaining bytes matters because ReadBytes returns a shorter array
        // at the end of the stream instead of throwing.
        if (length < 0 || length > MaxTextBytes || length > Remaining(r))
        {
            throw new InvalidDataException($"'{name}' has a text of {length} bytes, which is not possible here.");
        }

        return Encoding.UTF8.GetString(r.ReadBytes(length));
    }

    private static float ReadAxis(BinaryReader r)
    {
        var value = r.ReadSingle();
        // Axes are corrected, not refused: 1.5 becomes 1, and NaN or infinity becomes 0.
        return float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    private static void WriteMap(BinaryWriter w, Dictionary<string, string?> map)
    {
        w.Write(map.Count);
        foreach (var (k, v) in map)
        {
            w.Write(k);
            // The presence byte keeps a null value distinct from an empty string.
            w.Write(v != null);
            if (v != null)
            {
                w.Write(v);
            }
        }
    }

    private static Dictionary<string, string?> ReadMap(BinaryReader r, string name)
    {
        var map = new Dictionary<string, string?>(StringComparer.Ordinal);
        // At least 2 bytes per entry: an empty key's length byte and the presence byte.
        var count = ReadCount(r, name, "tunable", 2);
        for (var i = 0; i < count; i++)
        {
            var key = ReadText(r, name);
            map[key] = r.ReadBoolean() ? ReadText(r, name) : null;
        }

        return map;
    }

    private static void WritePairs(BinaryWriter w, (byte, byte)[]? pairs)
    {
        // Null writes nothing, not even a zero count; the frame's flags tell the reader to skip
        // the list.
        if (pairs == null)
        {
            return;
        }

        // The count is a single byte, so a list may hold at most 255 pairs.
        w.Write((byte)pairs.Length);
        foreach (var (a, b) in pairs)
        {
            w.Write(a);
            w.Write(b);
        }
    }

    private static (byte, byte)[] ReadPairs(BinaryReader r, int limit)
    {
        var n = r.ReadByte();
        var pairs = new (byte, byte)[n];
        for (var i = 0; i < n; i++)
        {
            var a = r.ReadByte();
            var b = r.ReadByte();
            // The limit is exclusive, and 7 is all three phase bits together. This keeps Apply
            // from passing on a code outside the enum.
            if (a >= limit || b > 7)
            {
                throw new InvalidDataException("A recorded frame names an unknown key or button.");
            }

            pairs[i] = (a, b);
        }

        return pairs;
    }

    /// <summary>
    /// 64-bit FNV-1a: xor in each byte, then multiply, with overflow wrapping. Changing either
    /// constant or the order of the two steps makes existing recordings fail their check.
    /// </summary>
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        var h = 14695981039346656037UL;
        foreach (var b in data)
        {
            h = (h ^ b) * 1099511628211UL;
        }

        return h;
    }
}

/// <summary>Passes another source's input on and records every frame of it.</summary>
public sealed class RecordingInput : IInputSource
{
    /// <summary>
    /// May be null; then whatever the state already holds is recorded.
    /// </summary>
    private readonly IInputSource? _inner;

    private readonly Clock _clock;

    public RecordingInput(Clock clock, IInputSource? inner, InputRecording recording)
    {
        _clock = clock;
        _inner = inner;
        Recording = recording;
    }

    public InputRecording Recording { get; }

    public void Sample(InputState state, int frame)
    {
        // The inner source must run first, or the capture would hold the state from before this
        // frame's input.
        _inner?.Sample(state, frame);
        Recording.Capture(state, _clock.RawFrameTime);
    }
}

/// <summary>
/// Plays a recording back frame by frame; after its end the input stays released. Run the scene with the
/// recorded frame times (<see cref="InputRecording.FrameTimeAt"/>) to reproduce the run exactly.
/// </summary>
public sealed class ReplayInput : IInputSource
{
    private readonly InputRecording _recording;
    /// <summary>
    /// The scene frame that plays index 0. With the default of 1, frame 3 plays index 2.
    /// </summary>
    private readonly int _firstFrame;

    public ReplayInput(InputRecording recording, int firstFrame = 1)
    {
        _recording = recording;
        _firstFrame = firstFrame;
    }

    /// <summary>
    /// Set by the first sample past the end, not by the last recorded frame: with 10 frames
    /// starting at 1, frame 10 still plays and frame 11 sets it.
    /// </summary>
    public bool Finished { get; private set; }

    public void Sample(InputState state, int frame)
    {
        var index = frame - _firstFrame;
        // Before the first frame the index is negative and the state is left as it is.
        if (index >= 0 && index < _recording.FrameCount)
        {
            _recording.Apply(index, state);
        }
        else if (index >= _recording.FrameCount && !Finished)
        {
            // Done once; later samples leave the state alone.
            Finished = true;
            state.ReleaseAll();
        }
    }
}
