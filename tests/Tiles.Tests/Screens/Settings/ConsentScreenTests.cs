/*
 * Drives the consent screen through a test host: it finds one point on a link and one beside it,
 * taps both, then accepts and checks the stored consent. A recording launcher is given to
 * LinkOpener, so a tapped link ends up in a list instead of starting a program.
 */
using System.Numerics;
using Harborlin;
using Harborlin.UI;
using Platform.Native;
using Platform.Testing;
using Platform.UI;
using Xunit;

namespace Tiles.Tests.UI;

[Collection("Global")]
public class ConsentScreenTests
{
    private sealed class Launcher : IProcessLauncher
    {
        public List<string> Opened { get; } = new();

        public bool Launch(string program, string argument)
        {
            Opened.Add(argument);
            return true;
        }
    }

    [Fact]
    public void The_consent_screen_opens_the_link_under_a_tap_ignores_taps_beside_links_and_accepting_stores_the_consent()
    {
        Platform.StaticState.ResetAll();
        var launcher = new Launcher();
        LinkOpener.Use(launcher);
        try
        {
            using var ui = new UiTestHost();
            var host = ui.Host;
            var nav = Ui.Canvas("Canvas").GameObject.AddComponent<NavigationScreen>();
            UiScreenTemplates.CreateFactory();
            var consent = nav.Push<GDPRScreen>();
            host.Frames(30);

            var label = consent.text!;
            var rect = label.Rect().WorldRect;
            Vector2? onLink = null, offLink = null;
            // Samples the label every 3 units and stops at the first point on a link. The point
            // beside the links must turn up before that, in the right half of the label, or the
            // assert on offLink fails.
            for (var y = rect.YMin + 1; y < rect.YMax && onLink is null; y += 3)
            for (var x = rect.XMin + 1; x < rect.XMax; x += 3)
            {
                var p = new Vector2(x, y);
                if (label.FindLinkIdAt(p) is not null) { onLink ??= p; break; }
                if (label.FindLinkAt(p) < 0 && x > rect.Center.X) offLink ??= p;
            }
            Assert.NotNull(onLink);
            Assert.NotNull(offLink);
            // This tap goes first, while the list is empty, so the single entry found later must
            // come from the tap on the link.
            host.TapAt(offLink.Value);
            Assert.Empty(launcher.Opened);
            host.TapAt(onLink.Value);
            var support = SupportConfig.Instance!;
            // The scan may meet either link first, so both addresses are accepted, but exactly one
            // may have been opened.
            Assert.Contains(Assert.Single(launcher.Opened), new[] { support.PrivacyPolicyUrl, support.TermsAndConditionsUrl });

            host.Tap(host.ByText("Accept"));
            Assert.True(host.RunUntilComplete(consent.CloseTask, TimeSpan.FromSeconds(2)));
            Assert.True(SDK.DataRegulations.GDPRConsentStatus);
            Assert.Empty(host.Log.Errors);
        }
        finally
        {
            // Runs after a failed assert too, so later tests do not inherit this launcher.
            LinkOpener.Use(null);
            Platform.StaticState.ResetAll();
        }
    }
}
