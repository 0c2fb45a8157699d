#if DEBUG
using Platform.Animation;
using Platform.Audio;
using Platform.Input;
using Platform.Localization;
using Platform.Native;
using Platform.Testing;
using Xunit;

namespace Tiles.Tests.App;

public class AnimSandboxTests : IDisposable
{
    public void Dispose() => LocalizationManager.Use(null);

    /// <summary>The sandbox in English at 540 × 960, its opening dialog up, after 30 frames.</summary>
    private static TestHost Sandbox()
    {
        var host = new TestHost();
        LocalizationManager.Use(LocalizationContext.CreateDefault());
        LocalizationManager.CurrentLanguageCode = "en";
        host.Resize(540, 960);
        AppBootstrap.RegisterScenes(host.Scenes);
        host.LoadScene(AnimSandboxScene.Name);
        host.Frames(30);
        return host;
    }

    [Fact]
    public void The_animation_sandbox_pops_its_panel_switches_language_beeps_and_asks_once()
    {
        using var host = Sandbox();
        var dialog = Assert.Single(host.Dialogs().Pending);
        Assert.Equal(DialogKind.TwoButton, dialog.Kind);
        Assert.NotNull(host.LabelByText("Hello!"));
        var panel = host.ByText("Space: pop    Enter: dialog\nA: beep    C: mute    Tab: language").Transform.Parent!.GameObject.GetComponent<Animator>()!;
        Assert.Equal(Animator.StringToHash("Idle"), panel.GetCurrentAnimatorStateInfo(0).ShortNameHash);

        host.Tap(host.ByText("No"));
        host.Frames(30);
        Assert.Empty(host.Dialogs().Pending);
        Assert.Equal(Animator.StringToHash("Off"), panel.GetCurrentAnimatorStateInfo(0).ShortNameHash);
        host.Key(Key.Space);
        host.Frames(30);
        Assert.Equal(Animator.StringToHash("Idle"), panel.GetCurrentAnimatorStateInfo(0).ShortNameHash);

        host.Key(Key.Tab);
        host.Frames(1);
        Assert.NotNull(host.LabelByText("Hallo!"));

        host.Key(Key.A);
        host.Key(Key.C);
        host.Frames(1);
        Assert.Contains(AudioRuntime.For(host.Engine).Played, p => p.Clip == "beep");
        Assert.NotNull(host.LabelByText("Master volume -80 dB: muted (C restores)"));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void Two_tabs_inside_one_frame_switch_the_language_twice()
    {
        using var host = Sandbox();
        host.Tap(host.ByText("No"));
        host.Frames(30);
        var greeting = host.LabelByText("Hello!");

        host.Key(Key.Tab);
        host.Key(Key.Tab);
        host.Frames(1);
        var afterTwo = greeting.PlainText;
        Assert.NotEqual("Hallo!", afterTwo);

        LocalizationManager.CurrentLanguageCode = "en";
        host.Frames(1);
        var ui = host.Ui();
        for (var i = 0; i < 2; i++)
        {
            ui.Inject(new InputEvent(InputEventKind.KeyDown, Key: Key.Tab));
            ui.Inject(new InputEvent(InputEventKind.KeyUp, Key: Key.Tab));
        }
        host.Frames(1);
        Assert.Equal(afterTwo, greeting.PlainText);
    }
}
#endif
