/*
 * Builds the settings panel on its own canvas and, when the menu exists, the button that opens it.
 * Build creates the SettingsPanel component early, because the controls connect their clicks to
 * its methods, and stores the switches, captions and button images in its fields as they are made.
 * Refresh runs last, once those fields are filled. SwitchRow makes one on/off row and returns the
 * two parts the panel has to update.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;

namespace Wrekko.Game.Scenes;

/// <summary>Builds the settings button of the menu and the settings panel.</summary>
public static class SettingsUi
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);

    public static SettingsPanel Build(UIAnimationsManager ui, SoundManager sound, VibrationStartAndStop vibration, Performance performance)
    {
        var canvas = Ui.Canvas("SettingsCanvas", sortOrder: 13).Transform;
        // Stays null when there is no menu animator; the panel is still built, but the button and
        // marker at the end are left out.
        var menu = ui.menuAnim?.GameObject.GetComponent<RectTransform>();

        var root = Ui.Fill("SettingsPanel", canvas);
        Ui.Image(root, Ui.Shade, ImageShape.Rectangle);
        var card = Ui.Rect("SettingsCard", root.Transform, Center, Vector2.Zero, new Vector2(940, 1560));
        Ui.Image(card, Ui.Panel);
        // whole above the banner strip on a wide window's shorter canvas
        var fit = root.GameObject.AddComponent<FitCanvasHeight>();
        fit.reserveTop = 20f;
        fit.reserveBottom = 100f;
        // The card is the target, not the root, so the shade keeps filling the canvas whatever
        // happens to the card's fit.
        fit.target = card;
        Ui.Label(card.Transform, "Title", "settings", Top, new Vector2(0, -90), new Vector2(820, 110), 76f, Ui.Accent);

        var settings = root.GameObject.AddComponent<SettingsPanel>();
        settings.panel = Ui.PanelAnimator(root);
        settings.sound = sound;
        settings.vibration = vibration;
        settings.performance = performance;

        // A running offset from the card's top. Each "y -=" inside a call moves it and passes the
        // new value: rows at -250, -420 and -590, quality at -750 and -850, language at -990 and
        // -1090, privacy at -1240. A row put in between shifts what follows, except Close, which
        // hangs from the bottom edge.
        float y = -250f;
        (settings.soundSwitch, settings.soundCaption) = SwitchRow(card.Transform, "Sound", "sound", y, settings.ToggleSound);
        (settings.vibrationSwitch, settings.vibrationCaption) = SwitchRow(card.Transform, "Vibration", "vibration", y -= 170f, settings.ToggleVibration);
        (settings.notificationSwitch, settings.notificationCaption) = SwitchRow(card.Transform, "Notifications", "settings_notifications", y -= 170f, settings.ToggleNotifications);

        Ui.Label(card.Transform, "QualityCaption", "quality", Top, new Vector2(0, y -= 160f), new Vector2(820, 70), 46f);
        var tiers = new[] { (DeviceQuality.low, "quality_low"), (DeviceQuality.medium, "quality_medium"), (DeviceQuality.high, "quality_high") };
        settings.qualityButtons = new Image?[tiers.Length];
        y -= 100f;
        for (int i = 0; i < tiers.Length; i++)
        {
            var (tier, key) = tiers[i];
            var b = Ui.Button(card.Transform, "Quality_" + tier, key, Top, new Vector2((i - 1) * 280, y), new Vector2(260, 100), SettingsPanel.Off, 40f);
            // The tier is declared inside the loop body, so each handler keeps its own value.
            b.OnClick += () => settings.ChooseQuality(tier);
            settings.qualityButtons[i] = b.GetComponent<Image>();
        }

        Ui.Label(card.Transform, "LanguageCaption", "language", Top, new Vector2(0, y -= 140f), new Vector2(820, 70), 46f);
        settings.languageButtons = new Image?[SettingsPanel.Languages.Length];
        y -= 100f;
        for (int i = 0; i < SettingsPanel.Languages.Length; i++)
        {
            // Copied to a local for the click handler. Capturing i instead would leave every
            // handler with its final value, one past the end of the array.
            var code = SettingsPanel.Languages[i];
            // The label key is built from the code, so a new language needs a matching "language_"
            // text. The offsets -280, 0 and 280 centre three buttons; a fourth would land at 560,
            // beyond the card's half-width of 470.
            var b = Ui.Button(card.Transform, "Language_" + code, "language_" + code, Top, new Vector2((i - 1) * 280, y), new Vector2(260, 100), SettingsPanel.Off, 40f);
            b.OnClick += () => settings.ChooseLanguage(code);
            settings.languageButtons[i] = b.GetComponent<Image>();
        }

        // the first start's dialog says the answers can be changed here
        var privacy = Ui.Button(card.Transform, "Privacy", "settings_privacy", Top, new Vector2(0, y -= 150f), new Vector2(540, 100), SettingsPanel.Off, 40f);
        privacy.OnClick += settings.ReviewPrivacy;

        var close = Ui.Button(card.Transform, "Close", "close", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(420, 110), Ui.Accent, 48f);
        close.OnClick += settings.Close;

        // the menu's way in, with the marker that high quality is off
        if (menu is not null)
        {
            var open = Ui.Button(menu.Transform, "SettingsButton", "settings", new Vector2(1, 1), new Vector2(-135, -300), new Vector2(220, 100), Ui.PanelLight, 32f);
            open.OnClick += settings.Open;
            var marker = Ui.Rect("HighQualityOff", open.Transform, new Vector2(1, 1), new Vector2(-4, -4), new Vector2(30, 30));
            Ui.Image(marker, Ui.Danger, ImageShape.Circle, raycast: false);
            // Performance gets the marker only on this path, so without a menu its highQualityOff
            // is not set here.
            performance.highQualityOff = marker.GameObject;
        }
        // Has to follow the building above: the switches are created with the "on" look and the
        // choices with the "off" look, whatever the current settings are.
        settings.Refresh();
        return settings;
    }

    private static (Image, LocalisedLabel) SwitchRow(Transform card, string name, string captionKey, float y, Action toggle)
    {
        Ui.Label(card, name + "Caption", captionKey, Top, new Vector2(-170, y), new Vector2(480, 90), 48f, align: TextAlign.Left);
        var b = Ui.Button(card, name + "Switch", "setting_on", Top, new Vector2(290, y), new Vector2(240, 100), SettingsPanel.On, 42f);
        b.OnClick += toggle;
        // Searches under the button, so this is the on/off text on the switch and not the row's
        // name, which is a separate label on the card.
        var caption = b.GetComponentInChildren<LocalisedLabel>()!;
        return (b.GetComponent<Image>()!, caption);
    }
}
