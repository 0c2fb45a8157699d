/*
 * Checks how RemoteConfig lays fetched settings over built-in defaults, converts values on
 * reading, stores the settings for the next start and reports fetches. The fixture feeds the
 * Defaults text to SDK.RemoteConfig, and tests play the server by calling NewValuesFetched with
 * parsed JSON. Stored settings go through SimpleStorage under HRLAnalytics/remote_config, so the
 * restart tests also rely on the fixture's data folder.
 */
using Harborlin;
using Newtonsoft.Json.Linq;
using Platform;
using Xunit;

namespace Harborlin.Tests.Sdk;

[Collection("Global")]
public sealed class RemoteConfigTests : IDisposable
{
    /// <summary>
    /// Has one key for each kind of value the getters must handle. The conversion tests depend on
    /// these exact values, for instance 2.5 and 3.5 for rounding and a number beyond the int range.
    /// </summary>
    private const string Defaults = """
        {"a":1,"b":{"x":1},"text":"12","real":2.5,"odd":3.5,"flag":true,"word":"TRUE","nothing":null,
         "big":10000000000,"list":[1,"2",3.0],"date":"2024-03-01T08:00:00Z","items":[{"Name":"p"},{"Name":"q"}]}
        """;

    private readonly SdkFixture sdk = new(Defaults);

    public void Dispose() => sdk.Dispose();

    public sealed class Item
    {
        public string? Name { get; set; }
    }

    private static Dictionary<string, object?> Settings(string json) => JSON.Deserialize<Dictionary<string, object?>>(json)!;

    [Fact]
    public void Settings_replace_whole_top_level_values_and_a_later_fetch_restores_dropped_keys()
    {
        var config = SDK.RemoteConfig;
        // The fetched b replaces the default b as a whole: y is there and x is gone, as objects
        // are not merged member by member.
        config.NewValuesFetched(Settings("{\"b\":{\"y\":2},\"c\":\"new\"}"));
        Assert.Equal(1, config.GetInt("a"));
        var b = config.GetObject<JObject>("b")!;
        Assert.Null(b["x"]);
        Assert.Equal(2, (int)b["y"]!);
        Assert.Equal("new", config.GetString("c"));

        // This fetch has neither b nor c. It replaces the earlier settings and does not add to
        // them, so b is the default again and c no longer exists.
        config.NewValuesFetched(Settings("{\"a\":5}"));
        Assert.Equal(5, config.GetInt("a"));
        Assert.Equal(1, (int)config.GetObject<JObject>("b")!["x"]!);
        Assert.Null(config.GetString("c"));
    }

    [Fact]
    public void A_fresh_install_sees_the_defaults_and_a_later_start_the_stored_settings()
    {
        Assert.Equal(1, SDK.RemoteConfig.GetInt("a"));
        // Reading defaults must not create the stored file; it appears after the first fetch with
        // values.
        Assert.False(File.Exists(sdk.PathIn("SimpleStorage", "HRLAnalytics", "remote_config.json")));
        SDK.RemoteConfig.NewValuesFetched(Settings("{\"a\":9,\"date\":\"2025-01-01T00:00:00Z\"}"));
        Assert.True(File.Exists(sdk.PathIn("SimpleStorage", "HRLAnalytics", "remote_config.json")));

        sdk.Restart();
        var next = SDK.RemoteConfig;
        Assert.Equal(9, next.GetInt("a"));
        // Texts shaped like dates stay texts after the round trip through the stored file.
        Assert.Equal("2025-01-01T00:00:00Z", next.GetString("date"));
        // Stored settings from an earlier run do not count as a fetch, so code awaiting the task
        // goes on waiting for this run's result.
        Assert.False(next.FetchingTask.IsCompleted);
    }

    /// <summary>
    /// None of the values converts to -7, so that result shows that the default was used. A text of
    /// digits and a bool do convert, while 10000000000 lies above int.MaxValue, 2147483647.
    /// </summary>
    [Theory]
    [InlineData("a", 1)]
    [InlineData("text", 12)]
    [InlineData("real", 2)]   // rounded half to even
    [InlineData("odd", 4)]
    [InlineData("flag", 1)]
    [InlineData("b", -7)]     // an object: the default
    [InlineData("big", -7)]   // out of range: the default
    [InlineData("nothing", 0)] // null converts to 0, not the default
    [InlineData("missing", -7)]
    public void GetInt_conversions(string key, int expected) =>
        Assert.Equal(expected, SDK.RemoteConfig.GetIntWithExplicitDefaultValue(key, -7));

    [Fact]
    public void Other_getter_conversions()
    {
        var config = SDK.RemoteConfig;
        // Without an explicit default, a value that cannot be converted gives 0.
        Assert.Equal(0, config.GetInt("b"));
        Assert.Equal(10000000000L, config.GetLong("big"));
        Assert.Equal(2.5f, config.GetFloat("real"));
        Assert.Equal(12f, config.GetFloat("text"));
        Assert.True(config.GetBool("flag"));
        Assert.True(config.GetBool("word"));
        Assert.True(config.GetBool("a"));
        Assert.False(config.GetBoolWithExplicitDefaultValue("nothing", true));
        Assert.True(config.GetBoolWithExplicitDefaultValue("text", true)); // "12" is no bool text
        Assert.Equal("12", config.GetString("text"));
        // A number is not turned into text: a holds 1, and the string getter takes the default. A
        // stored null, on the next line, is returned as null and does not take it.
        Assert.Equal("fallback", config.GetStringWithExplicitDefaultValue("a", "fallback"));
        Assert.Null(config.GetStringWithExplicitDefaultValue("nothing", "fallback"));
        // The elements are converted one by one, so 1, "2" and 3.0 give three ints; a value that
        // is no list gives the default array.
        Assert.Equal([1, 2, 3], config.GetIntArray("list", null)!);
        Assert.Equal([9], config.GetIntArray("a", [9])!);
        Assert.Equal(["p", "q"], config.GetObjectsArray<Item>("items")!.Select(i => i!.Name));
        Assert.Empty(sdk.LogSink.Entries);
    }

    [Fact]
    public void Object_getters_log_failures_but_not_missing_keys()
    {
        var config = SDK.RemoteConfig;
        Assert.Null(config.GetObject<Item>("missing"));
        Assert.Null(config.GetObjectsArray<Item>("missing"));
        Assert.Empty(sdk.LogSink.Entries);

        // A plain number can be read as an int object, but not as an Item; that failure gives null
        // and an error naming the key.
        Assert.Equal(1, config.GetObject<int>("a"));
        Assert.Null(config.GetObject<Item>("a"));
        Assert.True(sdk.LogSink.Contains(LogLevel.Error, "[HRLSDK][RemoteConfig] Failed to deserialize json object for key \"a\""));
        sdk.LogSink.Clear();
        Assert.Null(config.GetObjectsArray<Item>("b"));
        Assert.True(sdk.LogSink.Contains(LogLevel.Error, "for key \"b\""));
    }

    [Fact]
    public async Task Fetched_Updated_and_FetchingTask()
    {
        var config = SDK.RemoteConfig;
        var events = new List<string>();
        config.Fetched += () => events.Add("fetched");
        // Notes the state as a subscriber sees it: the value of a and whether the task has
        // finished at the moment Updated is raised.
        config.Updated += () => events.Add("updated:" + config.GetInt("a") + ":" + config.FetchingTask.IsCompleted);

        // Null stands for a fetch that brought no values: Fetched is raised, but there is no
        // update and the task stays pending.
        config.NewValuesFetched(null);
        Assert.Equal(["fetched"], events);
        Assert.False(config.FetchingTask.IsCompleted);

        config.NewValuesFetched(Settings("{\"a\":2}"));
        // Values are applied and the task is completed before Updated is raised, and Fetched
        // follows last.
        Assert.Equal(["fetched", "updated:2:True", "fetched"], events);
        Assert.True(config.FetchingTask.IsCompletedSuccessfully);
        Assert.True(await config.FetchingTask);

        // With automatic applying off, a fetch raises Fetched but a still reads 2 until
        // ApplyFetchedValues is called.
        config.AutoApplyRemoteConfig = false;
        config.NewValuesFetched(Settings("{\"a\":3}"));
        Assert.Equal(2, config.GetInt("a"));
        config.ApplyFetchedValues();
        Assert.Equal(3, config.GetInt("a"));
        // Nothing new is waiting after the first call, so this one raises no second Updated.
        config.ApplyFetchedValues();
        Assert.Equal(["fetched", "updated:2:True", "fetched", "fetched", "updated:3:True"], events);
    }

    [Fact]
    public void Missing_defaults_are_empty_and_broken_defaults_reach_the_reader()
    {
        SDK.RemoteConfig = new RemoteConfig(() => null);
        Assert.Equal(4, SDK.RemoteConfig.GetIntWithExplicitDefaultValue("a", 4));
        // Creating the object with broken defaults passes; the parse error comes out at the first
        // read.
        SDK.RemoteConfig = new RemoteConfig(() => "{broken");
        Assert.ThrowsAny<Exception>(() => SDK.RemoteConfig.GetInt("a"));

        // A broken stored copy only loses the overrides.
        sdk.RemoteDefaults = Defaults;
        sdk.Restart();
        // The broken file has to be planted after the restart and before the first getter, as the
        // stored settings are read from it.
        Directory.CreateDirectory(sdk.PathIn("SimpleStorage", "HRLAnalytics"));
        File.WriteAllText(sdk.PathIn("SimpleStorage", "HRLAnalytics", "remote_config.json"), "{\"value\":{");
        Assert.Equal(1, SDK.RemoteConfig.GetInt("a"));
    }
}
