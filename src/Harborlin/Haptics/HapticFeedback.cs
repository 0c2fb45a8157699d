using Platform.Scene;
using Platform.Storage;

namespace Harborlin;

/// <summary>
/// The haptic feedback of the device with its persisted on/off switch: while on, a feedback type is played through
/// the Android view haptics (on the desktop the engine's recording haptics, which log each request).
/// </summary>
public sealed class HapticFeedback : SingletonComponent<HapticFeedback>
{
    public const string HapticFeedbackEnabledPrefsKey = "HRL_HapticFeedback_HapticFeedbackEnabled";

    /// <summary>The iOS player; not used on this platform.</summary>
    public object? iOSHaptic;

    public AndroidHapticFeedback? androidHaptic;

    /// <summary>The starting value before the stored switch is read.</summary>
    public bool hapticFeedbackEnabled = true;

    /// <summary>iOS feedback kinds, for <see cref="GetIOSFeedbackType"/>.</summary>
    public enum IOSFeedbackType
    {
        SelectionChange = 0,
        ImpactLight = 1,
        ImpactMedium = 2,
        ImpactHeavy = 3,
        Success = 4,
        Warning = 5,
        Failure = 6,
        None = 7,
    }

    /// <summary>The switch; a change is stored and the preference store saved at once, an equal value changes nothing.</summary>
    public bool HapticFeedbackEnabled
    {
        get => hapticFeedbackEnabled;
        set
        {
            if (hapticFeedbackEnabled == value) return;
            hapticFeedbackEnabled = value;
            Store(value);
        }
    }

    /// <summary>The instance, made on a persistent object of its own (with the platform player) when none exists yet.</summary>
    public static HapticFeedback EnsureInstance()
    {
        if (Instance is { } existing) return existing;
        var host = new GameObject("HapticFeedback");
        if (Platform.Runtime.Engine.Current is { IsStopped: false }) GameObject.DontDestroyOnLoad(host);
        var android = host.AddComponent<AndroidHapticFeedback>();
        var feedback = host.AddComponent<HapticFeedback>();
        feedback.androidHaptic = android;
        return feedback;
    }

    /// <summary>Plays the type while haptics are on; nothing while off.</summary>
    public void Trigger(HapticFeedbackType type)
    {
        if (!hapticFeedbackEnabled) return;
        (androidHaptic ?? GameObject.GetComponent<AndroidHapticFeedback>())?.Trigger(GetAndroidFeedbackType(type));
    }

    public static AndroidHapticFeedback.AndroidFeedbackType GetAndroidFeedbackType(HapticFeedbackType type) => type switch
    {
        HapticFeedbackType.ImpactMedium => AndroidHapticFeedback.AndroidFeedbackType.LongPress,
        HapticFeedbackType.ImpactHeavy => AndroidHapticFeedback.AndroidFeedbackType.KeyboardTap,
        _ => AndroidHapticFeedback.AndroidFeedbackType.VirtualKey,
    };

    public static IOSFeedbackType GetIOSFeedbackType(HapticFeedbackType type) =>
        (int)type is >= 1 and <= 5 ? (IOSFeedbackType)((int)type + 1) : IOSFeedbackType.ImpactLight;

    protected override void RegisterInstance()
    {
        base.RegisterInstance();
        var stored = PlayerPrefsEx.GetBool(HapticFeedbackEnabledPrefsKey, true);
        if (stored == hapticFeedbackEnabled) return;
        hapticFeedbackEnabled = stored;
        Store(stored);
    }

    private static void Store(bool value)
    {
        PlayerPrefsEx.SetBool(HapticFeedbackEnabledPrefsKey, value);
        PlayerPrefs.Save();
    }
}
