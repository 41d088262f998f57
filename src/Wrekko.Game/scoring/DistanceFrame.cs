using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;

namespace Wrekko.Game.Scoring;

/// <summary>
/// One frame of the distance count: bar fill, reward so far, the distance shown and the distance reached. While
/// counting the distance shows as whole metres without a unit; the final frame shows the exact metres.
/// </summary>
public readonly record struct DistanceFrame(float Fill, int Reward, float Shown, bool Final, float Reached)
{
    /// <summary>The distance as the label shows it.</summary>
    public string ScoreText => Final ? MetresText.Of(Shown) : IntText.Of((int)Shown);

    /// <summary>Writes the distance into the label's own characters (the count ticks every frame).</summary>
    public void WriteScore(Text? label)
    {
        if (label is null) return;
        if (!Final) { label.SetNumber((int)Shown); return; }
        Span<char> buffer = stackalloc char[MetresText.MaxChars];
        label.SetChars(buffer[..MetresText.Write(Shown, buffer)]);
    }
}
