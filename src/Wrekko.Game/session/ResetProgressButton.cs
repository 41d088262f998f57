using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Scoring;

namespace Wrekko.Game.Session;

/// <summary>The reset-progress button of the level list.</summary>
public sealed class ResetProgressButton : Component
{
    protected override void Awake()
    {
        var b = GetComponent<Button>();
        if (b is not null) b.OnClick += LoadScene;
    }

    public void LoadScene()
    {
        // the bonus text must keep showing the kept bonus while the levels drop
        if (ShowBonusValue.instance is { } bonus) bonus.isReseting = true;
        GameManager.Instance?.ResetProgress();
    }
}
