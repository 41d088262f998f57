/*
 * Makes a button on the same object show or hide the no-video panel, with the opening flag fixing
 * which of the two a click does; only closing plays the button sound here.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Presentation;

/// <summary>Opens or closes the notice that no video is available.</summary>
public sealed class OpenOrCloseVideoAvailable : Component
{
    public bool opening;

    protected override void Awake()
    {
        var b = GetComponent<Button>();
        if (b is not null) b.OnClick += OpenOrClose;
    }

    public void OpenOrClose()
    {
        var ui = UIAnimationsManager.instance;
        if (ui is null) return;
        if (opening) { ui.ShowPanel(ui.noVideoAvailable); return; }
        SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.button);
        ui.HidePanel(ui.noVideoAvailable);
    }
}
