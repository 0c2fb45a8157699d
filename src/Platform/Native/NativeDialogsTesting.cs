using Platform.Testing;

namespace Platform.Native;

public static class NativeDialogsTesting
{
    /// <summary>The host's native dialogs, for scripting answers.</summary>
    public static NativeDialogs Dialogs(this TestHost host) => NativeDialogs.For(host.Engine);
}
