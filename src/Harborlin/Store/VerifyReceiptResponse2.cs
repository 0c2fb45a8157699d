/*
 * Models a receipt check's answer as user rewards and a sandbox flag, false when absent.
 */
using System.Runtime.Serialization;
using Harborlin.Rewards;

namespace Harborlin.IAP;

[DataContract]
public sealed class VerifyReceiptResponse2
{
    [DataMember(Name = "items", Order = 1)]
    public List<UserReward>? Items { get; set; }

    [DataMember(Name = "sandbox", Order = 2)]
    public bool Sandbox { get; set; }
}
