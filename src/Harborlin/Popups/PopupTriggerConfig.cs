using System.Runtime.Serialization;

namespace Harborlin.Popups;

/// <summary>The remote object "popups": the order of the pop-ups and the conditions under which each may show.</summary>
[DataContract]
public sealed class PopupTriggerConfig
{
    [DataMember(Name = "order")]
    public List<string>? Order { get; set; }

    [DataMember(Name = "triggers")]
    public Dictionary<string, PopupTrigger?>? PopupTriggers { get; set; }

    [DataContract]
    public sealed class PopupTrigger
    {
        [DataMember(Name = "conditions")]
        public Condition?[]? Conditions { get; set; }
    }

    /// <summary>The exact app-start counts and game-start counts at which a pop-up may show; both must match.</summary>
    [DataContract]
    public sealed class Condition
    {
        [DataMember(Name = "app_starts")]
        public List<int>? AppStart { get; set; }

        [DataMember(Name = "game_starts")]
        public List<int>? GameStart { get; set; }
    }
}
