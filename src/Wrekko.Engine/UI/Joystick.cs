using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.UI;

/// <summary>
/// An on-screen stick: a press inside its rectangle grabs it, dragging moves the knob up to <see cref="Radius"/>
/// canvas units from the base, and the knob's offset over the radius gives the axes in −1..1.
/// </summary>
public sealed class Joystick : Component
{
    private Vector2 _base;
    private Vector2 _knob;

    public JoystickMode Mode { get; set; } = JoystickMode.Floating;
    /// <summary>How far the knob travels from the base, in canvas units.</summary>
    public float Radius { get; set; } = 150f;
    /// <summary>Offsets shorter than this fraction of the radius read as zero.</summary>
    public float DeadZone { get; set; }
    public bool Interactable { get; set; } = true;

    // drawing: the renderer draws a ring at BaseCenter and a knob at KnobPosition
    public Color BaseColor { get; set; } = new(1, 1, 1, 0.25f);
    public Color KnobColor { get; set; } = new(1, 1, 1, 0.6f);
    public float KnobRadius { get; set; } = 70f;
    /// <summary>A floating stick is drawn only while held.</summary>
    public bool HideWhenIdle { get; set; }

    public bool IsHeld => GameObject.Scene is not null && Engine.Ui.HeldJoystick == this;
    /// <summary>Centre of the base ring in canvas units (the area's centre while idle).</summary>
    public Vector2 BaseCenter => IsHeld ? _base : RestCenter;
    /// <summary>Knob offset from the base in canvas units (length at most <see cref="Radius"/>).</summary>
    public Vector2 KnobOffset => IsHeld ? _knob : Vector2.Zero;
    public Vector2 KnobPosition => BaseCenter + KnobOffset;
    public float Horizontal => Axes.X;
    public float Vertical => Axes.Y;
    public Vector2 Axes
    {
        get
        {
            if (!IsHeld || !(Radius > 0f)) return Vector2.Zero;
            var a = _knob / Radius;
            return a.Length() < DeadZone ? Vector2.Zero : a;
        }
    }

    /// <summary>Whether the renderer should draw the stick now.</summary>
    public bool Visible => !HideWhenIdle || IsHeld;

    /// <summary>The stick being held now, if any.</summary>
    public static Joystick? Held => GameEngine.Current?.Ui.HeldJoystick is { IsActiveAndEnabled: true } h ? h : null;

    private Vector2 RestCenter => GetComponent<RectTransform>() is { } rt ? UILayout.GetRect(rt).Center : Vector2.Zero;

    internal void BeginDrag(Vector2 canvasPoint)
    {
        if (!Interactable) return;
        Engine.Ui.HeldJoystick = this;
        _base = Mode == JoystickMode.Floating ? canvasPoint : RestCenter;
        Drag(canvasPoint);
    }

    internal void Drag(Vector2 canvasPoint)
    {
        if (!IsHeld) return;
        var d = canvasPoint - _base;
        float len = d.Length();
        float r = MathF.Max(Radius, 0f);
        _knob = len > r && len > 0f ? d * (r / len) : d;
    }

    /// <summary>Lets go of the stick: the knob returns and the axes read zero.</summary>
    public void Release()
    {
        if (Engine.Ui.HeldJoystick == this) Engine.Ui.HeldJoystick = null;
        _knob = Vector2.Zero;
    }

    protected internal override void OnDisable() => Release();
    protected internal override void OnDestroy() => Release();
}
