using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Presentation;

/// <summary>A UI element with two stored positions the summary switches between.</summary>
public sealed class SetPreferedPosition : Component
{
    public Vector3 defaultPos, secondPos;
    public RectTransform? rectTrans;

    public void SetDefaultPos() { if (rectTrans is not null) rectTrans.AnchoredPosition = new Vector2(defaultPos.X, defaultPos.Y); }
    public void SetSecondPos() { if (rectTrans is not null) rectTrans.AnchoredPosition = new Vector2(secondPos.X, secondPos.Y); }
}
