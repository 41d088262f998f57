using Wrekko.Engine.Audio;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;

namespace Wrekko.Game.Scoring;

/// <summary>The summary's small writes: texts, shown or hidden labels, one-shot sounds.</summary>
internal static class SummaryText
{
    public static string Int(int v) => IntText.Of(v);
    public static void Set(Text? t, string v) { if (t is not null) t.Value = v; }
    // the counters tick every frame: written into the label's characters, never made into new strings
    public static void SetInt(Text? t, int v) => t?.SetNumber(v);
    public static void SetMetres(Text? t, float metres)
    {
        if (t is null) return;
        Span<char> buffer = stackalloc char[MetresText.MaxChars];
        t.SetChars(buffer[..MetresText.Write(metres, buffer)]);
    }
    public static void Show(Text? t, bool on) => t?.GameObject.SetActive(on);
    public static void Play(AudioSource? s) { if (s is not null) SoundManager.instance?.PlayAudioOneShot(s); }
}
