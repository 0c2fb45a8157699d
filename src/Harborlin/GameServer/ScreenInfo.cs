/*
 * Describes the screen sent inside init calls; unset numbers go out as 0.
 */
using System.Runtime.Serialization;

namespace Harborlin.GameServer;

[DataContract]
public sealed class ScreenInfo
{
    [DataMember(Name = "width")] public int Width { get; set; }
    [DataMember(Name = "height")] public int Height { get; set; }
    [DataMember(Name = "dpi")] public float Dpi { get; set; }
}
