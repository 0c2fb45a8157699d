namespace Tiles;

/// <summary>A key and value of a push's additional data.</summary>
[Serializable]
public sealed class PushNotificationAdditionalData
{
    public string? PayloadKey { get; set; }

    public string? PayloadValue { get; set; }
}
