using Platform;
using Platform.Scene;

namespace Harborlin;

/// <summary>
/// Plays an Android view feedback constant ("VIRTUAL_KEY", "KEYBOARD_TAP", "LONG_PRESS") on the game's view. This
/// platform has no vibration: the constant goes to the engine's recording haptics, which log it.
/// </summary>
public sealed class AndroidHapticFeedback : Component
{
    public enum AndroidFeedbackType
    {
        VirtualKey = 0,
        KeyboardTap = 1,
        LongPress = 2,
    }

    public static string ConstantName(AndroidFeedbackType type) => type switch
    {
        AndroidFeedbackType.KeyboardTap => Platform.Native.Haptics.KeyboardTap,
        AndroidFeedbackType.LongPress => Platform.Native.Haptics.LongPress,
        _ => Platform.Native.Haptics.VirtualKey,
    };

    /// <summary>Asks the view for the feedback; the platform's answer is ignored.</summary>
    public void Trigger(AndroidFeedbackType type)
    {
        var engine = Platform.Runtime.Engine.Current;
        if (engine is null)
        {
            Log.Warning("Haptic feedback " + ConstantName(type) + " asked for without a running engine.");
            return;
        }
        Platform.Native.Haptics.For(engine).Perform(ConstantName(type));
    }
}
