namespace Wrekko.Game.Elements;

/// <summary>One primitive of an element's model as written in the catalogue.</summary>
public sealed class ElementPartEntry
{
    public string On { get; set; } = "";
    public string Shape { get; set; } = "Box";
    public float[] Pos { get; set; } = [0, 0, 0];
    public float[] Size { get; set; } = [1, 1, 1];
    public float[] Rot { get; set; } = [0, 0, 0];
    public string Color { get; set; } = "#ffffff";
}
