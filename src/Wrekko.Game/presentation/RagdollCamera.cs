using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Rendering;

namespace Wrekko.Game.Presentation;

/// <summary>
/// The camera that films the stopped dummy after a record run: it stands a little beside and above the dummy,
/// on the side the course came from, and keeps it in the middle of the picture, low enough that the horizon shows
/// behind it. Where a wall or a hull stands on that spot it takes the other side, or looks from ahead.
/// </summary>
public sealed class RagdollCamera : Component
{
    public Transform? target;
    /// <summary>Its own camera: told what it films, so particles keep off the dummy.</summary>
    public Camera? view;
    /// <summary>Shots in order of preference; the first that sees the dummy is kept while it lies there.</summary>
    public Vector3[] offsets = { new(3f, 2.2f, -5.7f), new(-3f, 2.2f, -5.7f), new(3f, 2.2f, 5.7f), new(-3f, 2.2f, 5.7f) };

    private int _shot = -1;
    private Vector3 _chosenAt;

    protected override void OnEnable()
    {
        _shot = -1;
        Frame();
    }

    protected override void OnDisable()
    {
        if (view is not null) view.Subject = null;
    }

    protected override void LateUpdate() => Frame();

    private void Frame()
    {
        if (target is null || offsets.Length == 0) return;
        var p = target.Position;
        // a dummy still sliding a little keeps its shot; one moved elsewhere (a replay) gets a fresh look
        if (_shot < 0 || Vector3.DistanceSquared(p, _chosenAt) > 4f) Choose(p);
        Transform.Position = p + offsets[_shot];
        Transform.LookAt(p + new Vector3(0, 0.4f, 0));
        if (view is not null) view.Subject = target;
    }

    private void Choose(Vector3 p)
    {
        _shot = 0;
        _chosenAt = p;
        for (int i = 0; i < offsets.Length; i++)
            if (SightLine.Clear(p, p + offsets[i], null)) { _shot = i; return; }
    }
}
