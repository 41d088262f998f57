namespace Wrekko.Game.Cannon;

public sealed class PropSpec
{
    /// <summary>"palm", "rock", "mast", "crate", "barrel", "flag" or "gem".</summary>
    public string Kind { get; set; } = "rock";
    public float X { get; set; }
    public float Y { get; set; }
    public float Z { get; set; }
    public float Scale { get; set; } = 1f;
    public string? Color { get; set; }
    public bool OnShip { get; set; }
}
