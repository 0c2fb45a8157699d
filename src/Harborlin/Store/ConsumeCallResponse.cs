/*
 * Stands for a consume answer from which no field is read.
 */
using System.Runtime.Serialization;

namespace Harborlin.IAP;

[DataContract]
public sealed class ConsumeCallResponse
{
}
