/*
 * Turns button presses into changes on the objects that own each setting, then repaints the panel
 * from those owners. No setting is copied here: each toggle or choice changes its owner and calls
 * Refresh, which reads the values back, and Update repeats that while the panel is open, so
 * changes made elsewhere show too. When an owner reference is null the change is skipped, and
 * sound, vibration and quality are read from what is stored instead.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;
using Wrekko.Game.Platform;
using Wrekko.Game.Scenes;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>
/// The settings panel: sound, vibration, notifications, the quality tier and the language. Every choice is the
/// player's and is stored at once; the panel shows the current state each frame it is open.
/// </summary>
public sealed class SettingsPanel : Component
{
    public static readonly string[] Languages = { "en", "de", "pl" };

    public Animator? panel;
    public SoundManager? sound;
    public VibrationStartAndStop? vibration;
    public Performance? performance;
    public Image? soundSwitch, vibrationSwitch, notificationSwitch;
    public LocalisedLabel? soundCaption, vibrationCaption, notificationCaption;
    /// <summary>One button per tier, low to high, and one per entry of <see cref="Languages"/>.</summary>
    public Image?[] qualityButtons = [], languageButtons = [];

    public static readonly Color On = Ui.Good, Off = Color.Hex("#9aa5b8"), Chosen = Ui.Accent;

    public void Open()
    {
        GameManager.Instance?.ClickMenuButton();
        UIAnimationsManager.instance?.ShowPanel(panel);
        Refresh();
    }

    public void Close()
    {
        GameManager.Instance?.ClickMenuButton();
        var ui = UIAnimationsManager.instance;
        ui?.HidePanel(panel);
        if (ui is not null) ui.tmpAnimator = ui.menuAnim;
    }

    /// <summary>The privacy dialog again, on what the game asks at its first start.</summary>
    public void ReviewPrivacy()
    {
        // The type test also fails on null, so with no consent service, or one of another type,
        // the button does nothing.
        if (ConsentService.Instance is DesktopConsentService consent)
            consent.Review(ConsentType.Analytics | ConsentType.AdvertisingIdentifier);
    }

    /// <summary>
    /// No click is requested here because SwitchSound ends with ClickMenuButton itself.
    /// </summary>
    public void ToggleSound() { sound?.SwitchSound(); Refresh(); }
    public void ToggleVibration() { vibration?.SwitchVibration(); Refresh(); }

    public void ToggleNotifications()
    {
        GameManager.Instance?.ClickMenuButton();
        LocalNotifications.Enabled = !LocalNotifications.Enabled;
        Refresh();
    }

    public void ChooseQuality(DeviceQuality q)
    {
        GameManager.Instance?.ClickMenuButton();
        performance?.SetPerformance(q);
        Refresh();
    }

    public void ChooseLanguage(string code)
    {
        GameManager.Instance?.ClickMenuButton();
        Localization.SetLanguage(code);
        Refresh();
    }

    protected override void Update()
    {
        if (UIAnimationsManager.IsOpen(panel)) Refresh();
    }

    public void Refresh()
    {
        Switch(soundSwitch, soundCaption, sound?.SoundOn ?? PlayerPrefs.GetInt("SOUND_ON", 1) == 1);
        // The stored flags run opposite ways: SOUND_ON means on at 1, VIBRATION_ON means on at 0.
        // With nothing stored, the defaults 1 and 0 both read as on.
        Switch(vibrationSwitch, vibrationCaption, vibration?.vibrationOn ?? PlayerPrefs.GetInt("VIBRATION_ON", 0) == 0);
        Switch(notificationSwitch, notificationCaption, LocalNotifications.Enabled);
        // The tier number is compared with the button index, so the buttons must follow the
        // numeric order of the tiers. A number outside the array leaves them all in the Off
        // colour.
        int tier = performance?.deviceQuality ?? (int)Performance.StoredTier();
        for (int i = 0; i < qualityButtons.Length; i++)
            if (qualityButtons[i] is { } b) b.Color = i == tier ? Chosen : Off;
        var language = Localization.ActiveLanguage;
        // Stops at the shorter array, so a button without a language, or a language without a
        // button, is passed over.
        for (int i = 0; i < languageButtons.Length && i < Languages.Length; i++)
            if (languageButtons[i] is { } b) b.Color = Languages[i] == language ? Chosen : Off;
    }

    private static void Switch(Image? image, LocalisedLabel? caption, bool on)
    {
        if (image is not null) image.Color = on ? On : Off;
        if (caption is not null) caption.Key = on ? "setting_on" : "setting_off";
    }
}
