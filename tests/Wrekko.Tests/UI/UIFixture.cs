/*
 * Hosts UI tests on an engine without a window. The fixture wraps an EngineFixture, installs the
 * UI event system and replaces the engine's input source with a pointer object that the tests
 * steer. Down, MoveTo and Up change that pointer and then step one frame, during which the engine
 * polls it, so the effects can be read as soon as the call returns. Canvas and Rect build the
 * hierarchy to be tested, and Dispose takes the event system out again.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Input;
using Wrekko.Engine.UI;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.UI;

/// <summary>A headless engine with the UI event system and a pointer the test moves in canvas units.</summary>
public sealed class UIFixture : IDisposable
{
    private sealed class Pointer : IInputSource
    {
        public Vector2 Canvas;
        public bool Held;
        public Action<InputState>? Keys;
        public void Poll(InputState state, long frame)
        {
            // Converting on each poll, not when the test sets the point, keeps the pointer at the
            // same canvas position after a change of window size.
            state.SetPointer(UILayout.CanvasToScreen(Canvas, state.ScreenSize), Held);
            Keys?.Invoke(state);
        }
    }

    private readonly Pointer _pointer = new();

    public UIFixture(float width = 1080, float height = 1920)
    {
        // Inner is created by its property initializer before this body runs, so the engine is
        // already there to be configured.
        Engine.Input.ScreenSize = new Vector2(width, height);
        Engine.InputSource = _pointer;
        Events = UIEventSystem.Install(Engine);
    }

    public EngineFixture Inner { get; } = new();
    public GameEngine Engine => Inner.Engine;
    public HeadlessHost Host => Inner.Host;
    public UIEventSystem Events { get; }

    /// <summary>Sets what the keyboard holds each frame from now on.</summary>
    public Action<InputState>? Keys { set => _pointer.Keys = value; }

    public Canvas Canvas(int sortOrder = 0, string name = "Canvas")
    {
        var c = new GameObject(name).AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A rectangle under <paramref name="parent"/>, centred on its anchor unless told otherwise.</summary>
    public static RectTransform Rect(Component parent, string name, Vector2 size, Vector2? position = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null, bool image = false)
    {
        var go = new GameObject(name, parent.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = position ?? Vector2.Zero;
        rt.AnchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        // The upper anchor falls back to the lower one, not to the centre, so giving anchorMin
        // alone makes a point anchor and the rectangle's size is exactly SizeDelta.
        rt.AnchorMax = anchorMax ?? rt.AnchorMin;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        if (image) go.AddComponent<Image>();
        return rt;
    }

    public void Down(Vector2 at) { _pointer.Canvas = at; _pointer.Held = true; Host.Step(); }
    /// <summary>
    /// Held is left as it was, so this is a drag after Down and a hover after Up.
    /// </summary>
    public void MoveTo(Vector2 at) { _pointer.Canvas = at; Host.Step(); }
    public void Up(Vector2 at) { _pointer.Canvas = at; _pointer.Held = false; Host.Step(); }
    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    public void Tap(Vector2 at) { Down(at); Up(at); }
    public void Step() => Host.Step();

    public void Dispose()
    {
        // The event system is removed while the engine it was installed in is still alive.
        Events.Uninstall();
        Inner.Dispose();
    }
}
