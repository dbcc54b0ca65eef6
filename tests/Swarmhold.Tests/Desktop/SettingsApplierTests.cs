/*
 * Checks how WindowFlags merges the command line with the saved settings: a row fills both inputs,
 * and the merged window is compared with the row's last two values.
 */
using Swarmhold.Desktop.Host;

namespace Swarmhold.Tests.Desktop;

public sealed class SettingsApplierTests
{
    /// <summary>
    /// Msaa needs both sources to say yes, so (true, false) gives false. Full screen needs only
    /// one, unless windowed is true: in the fifth row the setting asks for it and the result is
    /// still false.
    /// </summary>
    [Theory]
    // command-line msaa, setting msaa, --fullscreen, setting full screen, --windowed → msaa, full screen
    [InlineData(true, true, false, false, false, true, false)]
    [InlineData(true, false, false, false, false, false, false)]
    [InlineData(false, true, false, false, false, false, false)]
    [InlineData(true, true, false, true, false, true, true)]
    [InlineData(true, true, false, true, true, true, false)]
    [InlineData(true, true, true, false, false, true, true)]
    public void The_window_opens_with_the_settings_and_the_command_line_has_the_last_word(
        bool askedMsaa, bool settingMsaa, bool askedFullscreen, bool settingFullscreen, bool windowed, bool msaa, bool fullscreen)
    {
        var asked = new WindowSettings { Msaa = askedMsaa, Fullscreen = askedFullscreen };
        var settings = new GameSettings { Msaa = settingMsaa, Fullscreen = settingFullscreen, VSync = true };

        var window = SettingsApplier.WindowFlags(asked, settings, windowed);

        Assert.Equal(msaa, window.Msaa);
        Assert.Equal(fullscreen, window.Fullscreen);
        Assert.True(window.VSync);
    }
}
