using System.Globalization;
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Engine.Input;

/// <summary>
/// A script of taps, drags and keys by frame, read from a text file (format in docs/input-timeline.md).
/// Pointer coordinates are reference canvas units from the top-left (0..1080 × 0..1920, y down), scaled to the window.
/// </summary>
public sealed class InputTimeline
{
    /// <summary>Longest drag of one line, in frames.</summary>
    public const int MaxDragFrames = 100_000;
    /// <summary>Most low-level events a whole timeline may make (a tap is two, a drag of n frames n + 2).</summary>
    public const long MaxEvents = 1_000_000;
    /// <summary>Largest timeline file read.</summary>
    public const long MaxFileBytes = 4 << 20;
    private const long MaxFrame = 1L << 40;

    internal enum Kind : byte { Down, Move, Up, KeyDown, KeyUp }

    internal readonly record struct Event(long Frame, Kind Kind, Vector2 Position, GameKey Key);

    private enum Shape : byte { Single, Tap, KeyPress, Drag }

    /// <summary>
    /// One line of the file. Its i-th event falls on <see cref="Frame"/> + i, so a drag is kept as its two ends and
    /// its length, never as one event per frame.
    /// </summary>
    private readonly record struct Record(long Frame, int Line, Shape Shape, Kind Kind, Vector2 A, Vector2 B, int Length, GameKey Key)
    {
        public int Count => Shape switch { Shape.Single => 1, Shape.Drag => Length + 2, _ => 2 };

        public Event At(int i) => Shape switch
        {
            Shape.Single => new Event(Frame, Kind, A, Key),
            Shape.Tap => new Event(Frame + i, i == 0 ? Kind.Down : Kind.Up, A, default),
            Shape.KeyPress => new Event(Frame + i, i == 0 ? Kind.KeyDown : Kind.KeyUp, default, Key),
            _ => i == 0 ? new Event(Frame, Kind.Down, A, default)
                : i <= Length ? new Event(Frame + i, Kind.Move, Vector2.Lerp(A, B, (float)i / Length), default)
                : new Event(Frame + i, Kind.Up, B, default),
        };
    }

    // by first frame, then by line
    private readonly Record[] _records;

    private InputTimeline(Record[] records, long eventCount, long lastFrame)
    {
        _records = records;
        EventCount = eventCount;
        LastFrame = lastFrame;
    }

    /// <summary>Number of low-level events (a tap is two, a drag one per frame it spans and two more).</summary>
    public long EventCount { get; }
    /// <summary>The last frame on which the timeline does anything; -1 when it is empty.</summary>
    public long LastFrame { get; }
    /// <summary>Lines that do something (each held as one record however many events it makes).</summary>
    public int LineCount => _records.Length;

    /// <summary>Every low-level event in playing order (for tests; playback never expands the whole timeline).</summary>
    internal IEnumerable<Event> Expand()
    {
        var cursor = new Cursor(_records);
        var one = new List<Event>();
        while (cursor.NextFrame is long f)
        {
            one.Clear();
            cursor.Take(f, one.Add);
            foreach (var e in one) yield return e;
        }
    }

    /// <summary>Reads a timeline file; a file over <see cref="MaxFileBytes"/> or with binary data is refused.</summary>
    /// <exception cref="FormatException">the file is not a usable timeline; the message says why</exception>
    /// <exception cref="IOException">the file cannot be read</exception>
    public static InputTimeline ReadFile(string path)
    {
        var info = new FileInfo(path);
        if (info.Length > MaxFileBytes)
            throw new FormatException($"Input timeline is {info.Length} bytes; the limit is {MaxFileBytes}");
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length > MaxFileBytes)
            throw new FormatException($"Input timeline is over the {MaxFileBytes}-byte limit");
        int nul = Array.IndexOf(bytes, (byte)0);
        if (nul >= 0) throw new FormatException($"Input timeline is not a text file (a zero byte at offset {nul})");
        string text;
        try { text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
        catch (System.Text.DecoderFallbackException) { throw new FormatException("Input timeline is not UTF-8 text"); }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        return Parse(text);
    }

    /// <summary>Parses a timeline; throws <see cref="FormatException"/> naming the line of the first fault.</summary>
    public static InputTimeline Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var records = new List<Record>();
        int lineNo = 0;
        long total = 0, last = -1;
        foreach (var raw in text.AsSpan().EnumerateLines())
        {
            lineNo++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.IsEmpty) continue;
            Record r;
            try { r = ParseLine(line, lineNo); }
            catch (FormatException e) { throw LineFault(lineNo, e.Message, raw); }
            total += r.Count;
            if (total > MaxEvents)
                throw LineFault(lineNo, $"the timeline makes more than {MaxEvents} events by this line", raw);
            last = Math.Max(last, r.Frame + r.Count - 1);
            records.Add(r);
        }
        // by frame, keeping the file's order within a frame
        records.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new InputTimeline(records.ToArray(), total, last);
    }

    // quotes only a short, escaped excerpt: the line is outside input and may be huge or hold escape sequences
    private static FormatException LineFault(int lineNo, string why, ReadOnlySpan<char> raw) =>
        new($"Input timeline line {lineNo}: {why}: \"{LogText.Excerpt(raw.Trim())}\"");

    /// <summary>Like <see cref="Parse"/>, but reports a fault as a message instead of throwing.</summary>
    public static bool TryParse(string text, out InputTimeline? timeline, out string? error)
    {
        try
        {
            timeline = Parse(text);
            error = null;
            return true;
        }
        catch (FormatException e)
        {
            timeline = null;
            error = e.Message;
            return false;
        }
    }

    private static Record ParseLine(ReadOnlySpan<char> line, int lineNo)
    {
        // at most 8 words are looked at; a longer line is a fault anyway
        Span<Range> ranges = stackalloc Range[9];
        int count = Split(line, ranges);
        if (count < 2) throw new FormatException("expected '<frame> <action> …'");
        var words = new string[count];
        for (int i = 0; i < count; i++) words[i] = line[ranges[i]].ToString();
        var w1 = words[1].AsSpan();
        long frame = Frame(words[0]);
        string Word(int i) => words[i];

        if (w1.Equals("tap", StringComparison.OrdinalIgnoreCase))
        {
            Args(w1, count, 2);
            return new Record(frame, lineNo, Shape.Tap, Kind.Down, Point(Word(2), Word(3)), default, 0, default);
        }
        if (w1.Equals("down", StringComparison.OrdinalIgnoreCase)) return Single(Kind.Down);
        if (w1.Equals("move", StringComparison.OrdinalIgnoreCase)) return Single(Kind.Move);
        if (w1.Equals("up", StringComparison.OrdinalIgnoreCase)) return Single(Kind.Up);
        if (w1.Equals("drag", StringComparison.OrdinalIgnoreCase))
        {
            Args(w1, count, 5);
            var a = Point(Word(2), Word(3));
            var b = Point(Word(4), Word(5));
            if (!int.TryParse(Word(6), NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > MaxDragFrames)
                throw new FormatException($"drag length '{LogText.Excerpt(Word(6), 20)}' is not a whole number of frames from 1 to {MaxDragFrames}");
            return new Record(frame, lineNo, Shape.Drag, Kind.Down, a, b, n, default);
        }
        if (w1.Equals("key", StringComparison.OrdinalIgnoreCase))
        {
            Args(w1, count, 2);
            var name = Word(2);
            if (!Enum.TryParse<GameKey>(name, ignoreCase: true, out var key) || key == GameKey.Count
                || !Enum.IsDefined(key) || int.TryParse(name, out _))
                throw new FormatException($"unknown key '{LogText.Excerpt(name, 20)}' (Left, Right, Up, Down, Tap, Back, FullScreen)");
            var action = Word(3);
            if (action.Equals("down", StringComparison.OrdinalIgnoreCase)) return new Record(frame, lineNo, Shape.Single, Kind.KeyDown, default, default, 0, key);
            if (action.Equals("up", StringComparison.OrdinalIgnoreCase)) return new Record(frame, lineNo, Shape.Single, Kind.KeyUp, default, default, 0, key);
            if (action.Equals("press", StringComparison.OrdinalIgnoreCase)) return new Record(frame, lineNo, Shape.KeyPress, Kind.KeyDown, default, default, 0, key);
            throw new FormatException($"key action '{LogText.Excerpt(action, 20)}' is not down, up or press");
        }
        throw new FormatException($"unknown action '{LogText.Excerpt(w1, 20)}'");

        Record Single(Kind kind)
        {
            Args(words[1], count, 2);
            return new Record(frame, lineNo, Shape.Single, kind, Point(words[2], words[3]), default, 0, default);
        }
    }

    private static int Split(ReadOnlySpan<char> line, Span<Range> words)
    {
        int count = 0, i = 0;
        while (i < line.Length && count < words.Length)
        {
            while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
            if (i == line.Length) break;
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            words[count++] = start..i;
        }
        // a ninth word only says "too many"
        return count;
    }

    private static void Args(ReadOnlySpan<char> verb, int words, int count)
    {
        if (words != count + 2)
            throw new FormatException($"'{verb.ToString().ToLowerInvariant()}' takes {count} values, found {(words > 8 ? "more than 6" : (words - 2).ToString(CultureInfo.InvariantCulture))}");
    }

    private static long Frame(ReadOnlySpan<char> s)
    {
        if (!long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out long f) || f > MaxFrame)
            throw new FormatException($"frame '{LogText.Excerpt(s, 20)}' is not a whole number from 0 to {MaxFrame}");
        return f;
    }

    private static Vector2 Point(ReadOnlySpan<char> x, ReadOnlySpan<char> y) => new(Coord(x), Coord(y));

    private static float Coord(ReadOnlySpan<char> s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"coordinate '{LogText.Excerpt(s, 20)}' is not a number");
        return v;
    }

    /// <summary>
    /// Walks the records in playing order: at each frame, the events of every line active on it, in file order.
    /// Lines become active at their first frame and drop out after their last event.
    /// </summary>
    private sealed class Cursor(Record[] records)
    {
        private readonly List<(int Record, int Next)> _active = new();
        private int _nextRecord;

        /// <summary>The earliest frame with an event still to play; null when all have played.</summary>
        public long? NextFrame
        {
            get
            {
                long? best = _nextRecord < records.Length ? records[_nextRecord].Frame : null;
                foreach (var (r, next) in _active)
                {
                    long f = records[r].Frame + next;
                    if (best is null || f < best) best = f;
                }
                return best;
            }
        }

        /// <summary>Plays every event on or before <paramref name="frame"/>, frame by frame, lines in file order.</summary>
        public void Take(long frame, Action<Event> play)
        {
            while (NextFrame is long f && f <= frame)
            {
                while (_nextRecord < records.Length && records[_nextRecord].Frame == f) Activate(_nextRecord++);
                for (int i = 0; i < _active.Count; i++)
                {
                    var (r, next) = _active[i];
                    ref readonly var rec = ref records[r];
                    if (rec.Frame + next != f) continue;
                    play(rec.At(next));
                    if (next + 1 < rec.Count) _active[i] = (r, next + 1);
                    else _active.RemoveAt(i--);
                }
            }
        }

        /// <summary>Whether a pointer event is due on or before <paramref name="frame"/>.</summary>
        public bool HasPointerEventBy(long frame)
        {
            foreach (var (r, next) in _active)
                if (records[r].Frame + next <= frame && IsPointer(records[r].At(next).Kind)) return true;
            for (int i = _nextRecord; i < records.Length && records[i].Frame <= frame; i++)
                if (IsPointer(records[i].At(0).Kind)) return true;
            return false;
        }

        private static bool IsPointer(Kind k) => k is Kind.Down or Kind.Move or Kind.Up;

        private void Activate(int record)
        {
            int line = records[record].Line, at = _active.Count;
            while (at > 0 && records[_active[at - 1].Record].Line > line) at--;
            _active.Insert(at, (record, 0));
        }
    }

    /// <summary>Window pixels for reference units from the top-left, stretched to the window.</summary>
    public static Vector2 ToScreen(Vector2 reference, Vector2 screenPixels) =>
        reference / Canvas.ReferenceResolution * screenPixels;

    /// <summary>An input source that plays this timeline over <paramref name="inner"/> (the window's own devices, or none).</summary>
    public IInputSource AsSource(IInputSource? inner) => new Player(this, inner);

    /// <summary>
    /// Lets the real devices fill a private state first, copies it over, then applies this frame's events.
    /// While the timeline holds the pointer it owns it, so a still mouse cannot release a scripted drag.
    /// </summary>
    private sealed class Player : IInputSource
    {
        private readonly IInputSource? _inner;
        private readonly Cursor _cursor;
        private readonly Action<Event> _apply;
        private readonly InputState _devices = new();
        private readonly bool[] _scriptKeys = new bool[(int)GameKey.Count];
        private InputState _state = null!;
        private bool _scriptPointerHeld;
        private Vector2 _scriptPointer;
        private bool _scriptPointerUsed;

        public Player(InputTimeline timeline, IInputSource? inner)
        {
            _inner = inner;
            _cursor = new Cursor(timeline._records);
            _apply = Apply;
        }

        public void Poll(InputState state, long frame)
        {
            var inner = _inner;
            if (inner is not null)
            {
                _devices.BeginFrame();
                _devices.ScreenSize = state.ScreenSize;
                inner.Poll(_devices, frame);
                state.ScreenSize = _devices.ScreenSize;
                for (int k = 0; k < (int)GameKey.Count; k++)
                {
                    var key = (GameKey)k;
                    // a device press and release inside one frame still shows as both
                    if (_devices.GetKeyDown(key) && !_devices.GetKey(key)) state.SetKey(key, true);
                    state.SetKey(key, _devices.GetKey(key) || _scriptKeys[k]);
                }
            }

            bool scriptPointerThisFrame = _cursor.HasPointerEventBy(frame);
            if (inner is not null && !_scriptPointerHeld && !scriptPointerThisFrame)
            {
                if (_devices.PointerPressed && !_devices.PointerHeld) state.SetPointer(_devices.PointerPosition, true);
                state.SetPointer(_devices.PointerPosition, _devices.PointerHeld);
            }
            else if (_scriptPointerUsed)
            {
                // keep the scripted pointer where the script left it
                state.SetPointer(_scriptPointer, _scriptPointerHeld);
            }

            _state = state;
            _cursor.Take(frame, _apply);
        }

        private void Apply(Event e)
        {
            var state = _state;
            switch (e.Kind)
            {
                case Kind.Down:
                case Kind.Move:
                case Kind.Up:
                    _scriptPointer = ToScreen(e.Position, state.ScreenSize);
                    _scriptPointerUsed = true;
                    if (e.Kind == Kind.Down) _scriptPointerHeld = true;
                    else if (e.Kind == Kind.Up) _scriptPointerHeld = false;
                    state.SetPointer(_scriptPointer, _scriptPointerHeld);
                    break;
                case Kind.KeyDown:
                    _scriptKeys[(int)e.Key] = true;
                    state.SetKey(e.Key, true);
                    break;
                case Kind.KeyUp:
                    _scriptKeys[(int)e.Key] = false;
                    state.SetKey(e.Key, _inner is not null && _devices.GetKey(e.Key));
                    break;
            }
        }
    }
}
