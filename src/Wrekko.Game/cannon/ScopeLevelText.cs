/*
 * Polls the scope index each frame, taking 0 when there is no instance, and rewrites the text only
 * on a change.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Cannon;

/// <summary>Shows the scope's zoom level beside it ("x3").</summary>
public sealed class ScopeLevelText : Component
{
    public Text? text;
    /// <summary>
    /// Starting at -1 makes a first level of 0 count as a change.
    /// </summary>
    private int _shown = -1;

    protected override void Update()
    {
        int level = CannonCameraSetResolution.instance?.scopeIndex ?? 0;
        if (level == _shown || text is null) return;
        _shown = level;
        text.Value = "x" + level;
    }
}
