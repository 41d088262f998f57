/*
 * Flips two pairs of icons in opposition, skipping unassigned ones. Awake starts with the new set,
 * and the remote flag counts only once SetProperIcon is called, which may swap both pairs.
 */
using Wrekko.Engine.Core;
using Wrekko.Game.Services;

namespace Wrekko.Game.Presentation;

/// <summary>Shows the new or the old video icon, by remote "USE_NEW_VIDEO_ICON".</summary>
public sealed class TurnOffBasedOnConfigKey : Component
{
    public GameObject? icon1, icon2, secIcon1, secIcon2;

    protected override void Awake() => Apply(newIcon: true);

    public void SetProperIcon() => Apply(RemoteValues.FlagNotFalse("USE_NEW_VIDEO_ICON"));

    private void Apply(bool newIcon)
    {
        icon1?.SetActive(newIcon);
        icon2?.SetActive(!newIcon);
        secIcon1?.SetActive(newIcon);
        secIcon2?.SetActive(!newIcon);
    }
}
