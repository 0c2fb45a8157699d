/*
 * Carries the receipt text to be checked; VerifyReceiptResponse2 models the answer.
 */
using System.Runtime.Serialization;
using Harborlin.GameServer;

namespace Harborlin.IAP;

[DataContract]
public sealed class VerifyReceiptRequest : GameServerRequest
{
    [DataMember(Name = "receipt", Order = 1)]
    public string? Receipt { get; set; }
}
