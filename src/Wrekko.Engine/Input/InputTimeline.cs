using System.Globalization;
using System.Numerics;

namespace Wrekko.Engine;

/// <summary>
/// A script of taps, drags and keys by frame, read from a text file (format in docs/input-timeline.md).
/// Pointer coordinates are reference canvas units from the top-left (0..1080 × 0..1920, y down), scaled to the window.
/// </summary>
public sealed class InputTimeline
{
    internal enum Kind : byte { Down, Move, Up, KeyDown, KeyUp }

    internal readonly record struct Event(long Frame, Kind Kind, Vector2 Position, GameKey Key);

    private readonly Event[] _events;

    private InputTimeline(Event[] events) => _events = events;

    /// <summary>Number of low-level events (a tap is two, a drag one per frame it spans and two more).</summary>
    public int EventCount => _events.Length;
    /// <summary>The last frame on which the timeline does anything; -1 when it is empty.</summary>
    public long LastFrame => _events.Length == 0 ? -1 : _events[^1].Frame;

    internal ReadOnlySpan<Event> Events => _events;

    /// <summary>Parses a timeline; throws <see cref="FormatException"/> naming the line of the first fault.</summary>
    public static InputTimeline Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var events = new List<(Event e, int order)>();
        int lineNo = 0, order = 0;
        foreach (var raw in text.AsSpan().EnumerateLines())
        {
            lineNo++;
            var line = raw;
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.IsEmpty) continue;
            try { ParseLine(line.ToString(), events, ref order); }
            catch (FormatException e)
            {
                throw new FormatException($"Input timeline line {lineNo}: {e.Message}: \"{raw.ToString().Trim()}\"", e);
            }
        }
        // by frame, keeping the file's order within a frame
        events.Sort(static (a, b) => a.e.Frame != b.e.Frame ? a.e.Frame.CompareTo(b.e.Frame) : a.order.CompareTo(b.order));
        var array = new Event[events.Count];
        for (int i = 0; i < array.Length; i++) array[i] = events[i].e;
        return new InputTimeline(array);
    }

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

    private static void ParseLine(string line, List<(Event, int)> events, ref int order)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2) throw new FormatException("expected '<frame> <action> …'");
        long frame = Frame(parts[0]);
        string verb = parts[1].ToLowerInvariant();
        int next = order;
        void Add(long f, Kind k, Vector2 p, GameKey key = default) => events.Add((new Event(f, k, p, key), next++));

        switch (verb)
        {
            case "tap":
            {
                Args(parts, 2);
                var p = Point(parts[2], parts[3]);
                Add(frame, Kind.Down, p);
                Add(frame + 1, Kind.Up, p);
                break;
            }
            case "down": Args(parts, 2); Add(frame, Kind.Down, Point(parts[2], parts[3])); break;
            case "move": Args(parts, 2); Add(frame, Kind.Move, Point(parts[2], parts[3])); break;
            case "up": Args(parts, 2); Add(frame, Kind.Up, Point(parts[2], parts[3])); break;
            case "drag":
            {
                Args(parts, 5);
                var a = Point(parts[2], parts[3]);
                var b = Point(parts[4], parts[5]);
                if (!int.TryParse(parts[6], NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 100_000)
                    throw new FormatException($"drag length '{parts[6]}' is not a whole number of frames from 1 to 100000");
                // down at the start, one move a frame to the end, up the frame after
                Add(frame, Kind.Down, a);
                for (int i = 1; i <= n; i++) Add(frame + i, Kind.Move, Vector2.Lerp(a, b, (float)i / n));
                Add(frame + n + 1, Kind.Up, b);
                break;
            }
            case "key":
            {
                Args(parts, 2);
                if (!Enum.TryParse<GameKey>(parts[2], ignoreCase: true, out var key) || key == GameKey.Count
                    || !Enum.IsDefined(key) || int.TryParse(parts[2], out _))
                    throw new FormatException($"unknown key '{parts[2]}' (Left, Right, Up, Down, Tap, Back, FullScreen)");
                switch (parts[3].ToLowerInvariant())
                {
                    case "down": Add(frame, Kind.KeyDown, default, key); break;
                    case "up": Add(frame, Kind.KeyUp, default, key); break;
                    case "press": Add(frame, Kind.KeyDown, default, key); Add(frame + 1, Kind.KeyUp, default, key); break;
                    default: throw new FormatException($"key action '{parts[3]}' is not down, up or press");
                }
                break;
            }
            default: throw new FormatException($"unknown action '{parts[1]}'");
        }
        order = next;
    }

    private static void Args(string[] parts, int count)
    {
        if (parts.Length != count + 2) throw new FormatException($"'{parts[1]}' takes {count} values, found {parts.Length - 2}");
    }

    private static long Frame(string s)
    {
        if (!long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out long f) || f > 1L << 40)
            throw new FormatException($"frame '{s}' is not a whole number of 0 or more");
        return f;
    }

    private static Vector2 Point(string x, string y) => new(Coord(x), Coord(y));

    private static float Coord(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"coordinate '{s}' is not a number");
        return v;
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
    private sealed class Player(InputTimeline timeline, IInputSource? inner) : IInputSource
    {
        private readonly InputState _devices = new();
        private readonly bool[] _scriptKeys = new bool[(int)GameKey.Count];
        private int _next;
        private bool _scriptPointerHeld;
        private Vector2 _scriptPointer;
        private bool _scriptPointerUsed;

        public void Poll(InputState state, long frame)
        {
            var events = timeline._events;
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

            bool scriptPointerThisFrame = _next < events.Length && events[_next].Frame <= frame && HasPointerEvent(events, _next, frame);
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

            var screen = state.ScreenSize;
            while (_next < events.Length && events[_next].Frame <= frame)
            {
                var e = events[_next++];
                switch (e.Kind)
                {
                    case Kind.Down:
                    case Kind.Move:
                    case Kind.Up:
                        _scriptPointer = ToScreen(e.Position, screen);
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
                        state.SetKey(e.Key, inner is not null && _devices.GetKey(e.Key));
                        break;
                }
            }
        }

        private static bool HasPointerEvent(Event[] events, int from, long frame)
        {
            for (int i = from; i < events.Length && events[i].Frame <= frame; i++)
                if (events[i].Kind is Kind.Down or Kind.Move or Kind.Up) return true;
            return false;
        }
    }
}
