#if DEBUG_SCENES
using System.Globalization;
using Platform.Animation;
using Platform.Audio;
using Platform.Input;
using Platform.Localization;
using Platform.Native;
using Platform.Scene;
using Platform.UI;

namespace Tiles;

/// <summary>The keys of the animation sandbox.</summary>
internal sealed class AnimSandboxController : Component
{
    private static readonly int Open = Animator.StringToHash("Open");
    private static readonly int Close = Animator.StringToHash("Close");
    private static readonly int Idle = Animator.StringToHash("Idle");

    private readonly AudioMixer mixer = AudioMixer.CreateStandard("SandboxMixer");
    private AudioClip? beep;
    private bool muted;

    public Animator? Panel { get; set; }

    public Label? Status { get; set; }

    public AudioSource? Source { get; set; }

    protected override void Start()
    {
        beep = AudioSynth.Sequence("beep",
            AudioSynth.Tone("beep-1", AudioSynth.Note(3), 0.12f, Waveform.Triangle, Envelope.Pluck, 0.6f),
            AudioSynth.Chord("beep-2", [AudioSynth.Note(7), AudioSynth.Note(10), AudioSynth.Note(15)], 0.25f, Waveform.Sine, Envelope.Pluck, 0.6f));
        if (Source is not null) Source.OutputAudioMixerGroup = mixer.FindGroup("SoundEffects");
        Panel?.SetTrigger(Open);
        AskDialog();
        ShowStatus();
    }

    protected override void Update()
    {
        var input = UiRuntime.Current?.Input;
        if (input is null) return;
        if (input.WasKeyPressed(Key.Space) && Panel is { } panel)
            panel.SetTrigger(panel.GetCurrentAnimatorStateInfo(0).ShortNameHash == Idle ? Close : Open);
        if (input.WasKeyPressed(Key.Enter) && NativeDialogs.Current.Pending.Count == 0) AskDialog();
        for (var n = input.PressCount(Key.Tab); n > 0; n--) NextLanguage();
        if (input.WasKeyPressed(Key.A) && beep is { } clip) Source?.PlayOneShot(clip);
        if (input.WasKeyPressed(Key.C))
        {
            muted = !muted;
            if (muted) mixer.SetFloat("MasterVolume", AudioMixer.SilenceDb);
            else mixer.ClearFloat("MasterVolume");
            ShowStatus();
        }
    }

    private void AskDialog()
    {
        var answer = NativeDialogs.Current.ShowTwoButton("Sandbox", "A grey system dialog drawn over every canvas. Keep the panel?", "Yes", "No");
        answer.ContinueWith(t =>
        {
            if (t.Result == DialogAnswer.No) Panel?.SetTrigger(Close);
        }, TaskScheduler.FromCurrentSynchronizationContext());
    }

    private static void NextLanguage()
    {
        var codes = LocalizationManager.GetAllLanguagesCode();
        if (codes.Count == 0) return;
        var at = codes.ToList().IndexOf(LocalizationManager.CurrentLanguageCode);
        LocalizationManager.CurrentLanguageCode = codes[(at + 1) % codes.Count];
    }

    private void ShowStatus()
    {
        if (Status is null) return;
        mixer.GetFloat("MasterVolume", out var db);
        Status.Text = muted
            ? string.Create(CultureInfo.InvariantCulture, $"Master volume {db:0} dB: muted (C restores)")
            : string.Create(CultureInfo.InvariantCulture, $"Master volume {db:0} dB (A beeps, C mutes)");
    }
}
#endif
