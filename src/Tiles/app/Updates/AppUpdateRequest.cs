using Harborlin;
using Harborlin.GameServer;
using Harborlin.Rewards;
using Newtonsoft.Json.Linq;
using Platform;

namespace Tiles;

/// <summary>The init call's "update_required" object as the app keeps it.</summary>
public sealed class AppUpdateRequest
{
    [Newtonsoft.Json.JsonProperty("type")] public string? Type { get; set; }

    [Newtonsoft.Json.JsonProperty("rewards")] public List<Reward>? Rewards { get; set; }

    /// <summary>The request of an init answer; its rewards that are not reward objects are dropped with a logged error.</summary>
    public static AppUpdateRequest? From(InitCallResponse.UpdateRequiredData? data)
    {
        if (data is null) return null;
        var rewards = new List<Reward>();
        foreach (var token in data.Rewards ?? [])
        {
            try
            {
                if (token is JObject && JSON.Deserialize<Reward>(token.ToString(Newtonsoft.Json.Formatting.None)) is { } reward) rewards.Add(reward);
                else Log.InvalidData("An update reward is not an object; it is skipped.");
            }
            catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException or FormatException)
            {
                Log.InvalidData($"An update reward could not be read ({e.Message}); it is skipped.");
            }
        }

        return new AppUpdateRequest { Type = data.Type, Rewards = rewards };
    }
}
