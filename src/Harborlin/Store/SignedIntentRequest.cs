using System.Runtime.Serialization;

namespace Harborlin.IAP;

[DataContract]
public sealed class SignedIntentRequest : IntentRequest
{
    /// <summary>A JSON web token the server issued for the intent.</summary>
    [DataMember(Name = "intent_jwt", Order = 3)]
    public string? IntentJWT { get; set; }

    [DataMember(Name = "config_ref", Order = 4)]
    public string? ConfigRef { get; set; }
}
