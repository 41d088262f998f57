using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>The reset-progress button of the level list.</summary>
public sealed class ResetProgressButton : Component
{
    /// <summary>Raised before the reset, so the bonus display knows a reset is under way.</summary>
    public static event Action? Resetting;

    protected override void Awake()
    {
        var b = GetComponent<Button>();
        if (b is not null) b.OnClick += LoadScene;
    }

    public void LoadScene()
    {
        Resetting?.Invoke();
        GameManager.Instance?.ResetProgress();
    }
}
