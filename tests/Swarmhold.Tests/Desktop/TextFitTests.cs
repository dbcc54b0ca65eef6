/*
 * Measures the game's texts in one language per run, using the shipped font's widths, and compares
 * them with the boxes on the pages that PageTour walks through. The first pass checks what the
 * tour saw. The later ones take panels from the tour's engine and measure words those boxes can
 * show at other moments, without writing into them. Faults gather in one list and are asserted at
 * the end, so a single run reports them together.
 */
using Swarmhold.Game.Content;
using Swarmhold.Game.Hud;
using Swarmhold.Game.Hud.Onboarding;
using Swarmhold.Game.Text;
using Swarmhold.Platform;
using Swarmhold.Tests.Support;

namespace Swarmhold.Tests.Desktop;

/// <summary>Each shipped language's words fit the boxes they are written into, at the page's own text size.</summary>
public sealed class TextFitTests
{
    // Glyph edges and rounding: a hair over is not seen.
    private const float Slack = 4f;

    /// <summary>
    /// The box must carry a UiRect; only its width counts here, not its height.
    /// </summary>
    private static float Room(UiText box) => box.GetComponent<UiRect>()!.Size.X;

    private static void Fit(List<string> faults, UiText box, string text, string where) => Fit(faults, text, box.FontSize, Room(box), where);

    /// <summary>
    /// With a room of 200, a width of 204 passes and 206 is recorded. Nothing throws here, so the
    /// checks after a fault still run.
    /// </summary>
    private static void Fit(List<string> faults, string text, float size, float room, string where)
    {
        float width = TextWidths.Shipped.Of(text, size);
        if (width > room + Slack) faults.Add($"{where}: \"{text}\" is {width:0} wide in a box of {room:0}");
    }

    [Theory]
    [MemberData(nameof(PageTour.Languages), MemberType = typeof(PageTour))]
    public void Every_text_of_every_page_fits_its_box(string language)
    {
        using var tour = new PageTour(language);
        var texts = UiTexts.For(tour.Engine);
        // Without this, a fallback to another language would have the wrong words measured and
        // still pass.
        Assert.Equal(language, texts.Language);
        var faults = new List<string>();
        foreach (var (shown, size, room, page) in tour.Seen) Fit(faults, shown, size, room, page);

        // What the pages say at other moments: every prompt, value and name, in the box it goes into.
        var prompt = tour.Engine.FindObjectOfType<OnboardingPrompt>(includeInactive: true)!;
        foreach (var key in new[] { TextKeys.ONBOARDING_STEER_TITLE, TextKeys.ONBOARDING_SWEEP_TITLE, TextKeys.ONBOARDING_DELIVER_TITLE, TextKeys.ONBOARDING_CLOSING_TITLE })
            Fit(faults, prompt._title!, texts[key], "prompt");
        foreach (var key in new[] { TextKeys.ONBOARDING_STEER_HINT, TextKeys.ONBOARDING_SWEEP_HINT, TextKeys.ONBOARDING_DELIVER_HINT, TextKeys.ONBOARDING_CLOSING_HINT })
            Fit(faults, prompt._hint!, texts[key], "prompt");

        // The panel need not be open when the tour ends, so inactive objects are searched too.
        var settings = tour.Engine.FindObjectOfType<SettingsPanel>(includeInactive: true)!;
        foreach (var key in new[] { TextKeys.SETTINGS_ON, TextKeys.SETTINGS_OFF, TextKeys.SETTINGS_UNCAPPED })
            Fit(faults, settings._fullscreenValue!, texts[key], "settings");
        Fit(faults, settings._frameRateValue!, texts.Format(TextKeys.SETTINGS_FRAME_RATE, "fps", 120), "settings");
        Fit(faults, settings._masterValue!, texts.Format(TextKeys.SETTINGS_PERCENT, "percent", 100), "settings");
        // The language box can show another language's name, so the whole list is measured in each
        // run.
        foreach (var other in tour.Content.Texts.Languages) Fit(faults, settings._languageValue!, other.Name, "settings");

        var controls = tour.Engine.FindObjectOfType<ControlsPanel>(includeInactive: true)!;
        // The first slot stands for the key boxes and the one at Slots - 1 for the pad boxes.
        var keyBox = controls._slots[0];
        var padBox = controls._slots[ControlsPanel.Slots - 1];
        // Going through the enum means that a new key is measured without a change here.
        foreach (var key in Enum.GetValues<KeyCode>()) Fit(faults, keyBox, InputNames.Shown(texts, key), "controls");
        foreach (var pad in Enum.GetValues<PadButton>()) Fit(faults, padBox, InputNames.Shown(texts, pad), "controls");
        Fit(faults, keyBox, texts[TextKeys.CONTROLS_PRESS_KEY], "controls");
        Fit(faults, padBox, texts[TextKeys.CONTROLS_PRESS_BUTTON], "controls");
        // Longest means widest in the font at size 28, not most letters. Using that one key below
        // avoids pairing each key with each action.
        string longestKey = Enum.GetValues<KeyCode>().Select(k => InputNames.Shown(texts, k)).MaxBy(n => TextWidths.Shipped.Of(n, 28f))!;
        foreach (var action in InputActions.All)
        {
            string name = texts[TextKeys.Action(action.Action)];
            Fit(faults, controls._note!, texts.Format(TextKeys.CONTROLS_WAITING, "action", name), "controls note");
            Fit(faults, controls._note!, texts.Format(TextKeys.CONTROLS_TAKEN, "input", longestKey, "action", name), "controls note");
        }
        Fit(faults, controls._note!, texts[TextKeys.CONTROLS_DEFAULTS_RESTORED], "controls note");

        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
