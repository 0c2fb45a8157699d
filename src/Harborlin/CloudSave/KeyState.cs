namespace Harborlin.GameServer;

public enum KeyState
{
    /// <summary>Uploaded or loaded.</summary>
    Clean = 0,

    /// <summary>Changed locally.</summary>
    Dirty = 1,

    /// <summary>Part of the upload in flight.</summary>
    Sending = 2,
}
