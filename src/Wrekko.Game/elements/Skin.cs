namespace Wrekko.Game.Elements;

/// <summary>An element placed as a skin; it saves and loads exactly as any element.</summary>
public sealed class Skin : Element
{
    public override void SaveData() => base.SaveData();
    public override void LoadData() => base.LoadData();
}
