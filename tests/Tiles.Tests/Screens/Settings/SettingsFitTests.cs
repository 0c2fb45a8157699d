/*
 * Switches a freshly started game to each given language, opens the settings from home and checks
 * that the privacy caption stays whole on one line while its row of labels shares one font size.
 */
using Platform.Localization;
using Platform.Testing;
using Tiles.Tests.App;
using Xunit;

namespace Tiles.Tests.Screens;

/// <summary>The settings' small buttons keep their texts whole in every language and at one size.</summary>
[Collection("Global")]
public class SettingsFitTests
{
    [Theory]
    [InlineData("en", "Privacy")]
    [InlineData("de", "Datenschutz")]
    public void TheSmallButtonsKeepOneLineAtOneSize(string language, string privacy)
    {
        using var kit = new GameStartKit();
        kit.StartToHome();
        // Set before the settings open, so the screen is first shown with the language under test.
        LocalizationManager.CurrentLanguageCode = language;
        var settings = SettingsMetaScreensTests.OpenFromHome(kit);

        var label = kit.Host.LabelByText(privacy);
        Assert.True(label.Layout.Fits, "the text fits its button");
        Assert.Single(label.Layout.Lines);
        var row = settings.GetComponentInChildren<SharedFontSize>()!;
        // The last argument is a precision: the rendered sizes are compared rounded to one
        // decimal.
        Assert.All(row.labels, l => Assert.Equal(row.SharedSize, l.RenderedFontSize, 1));
    }
}
