using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>The reset-progress button of the level list.</summary>
public sealed class ResetProgressButton : Component
{
    /// <summary>Raised before the reset, so the bonus display knows a reset is under way.</summary>
    public static event Action? Resetting { add => ResettingLocal.Value += value; remove => ResettingLocal.Value -= value; }
    private static readonly EngineLocal<Action?> ResettingLocal = new();

    protected override void Awake()
    {
        var b = GetComponent<Button>();
        if (b is not null) b.OnClick += LoadScene;
    }

    public void LoadScene()
    {
        ResettingLocal.Value?.Invoke();
        GameManager.Instance?.ResetProgress();
    }
}
