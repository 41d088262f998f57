namespace Wrekko.Engine;

/// <summary>The ears of the scene. With no enabled listener nothing is heard; the global volume scales everything.</summary>
public sealed class AudioListener : Component
{
    private static float _volume = 1f;
    public static float Volume { get => _volume; set => _volume = MathUtil.Clamp01(value); }

    internal static readonly List<AudioListener> All = new();

    /// <summary>True when some listener is active and enabled.</summary>
    public static bool AnyEnabled
    {
        get
        {
            for (int i = 0; i < All.Count; i++)
                if (All[i].IsActiveAndEnabled) return true;
            return false;
        }
    }

    protected internal override void Awake() => All.Add(this);
    protected internal override void OnDestroy() => All.Remove(this);
}
