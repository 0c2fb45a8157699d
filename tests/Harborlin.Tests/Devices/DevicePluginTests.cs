/*
 * Drives the device helpers (advertising id, app set id, push token, language, memory, companion
 * apps) against plugins whose answers each test scripts. A helper calls ScriptedPlugins, the
 * script may answer through PluginMessages, and TestLoop runs the waiting task and moves its
 * timers on, so a timeout is tested without spending its real length. The helpers reach the
 * plugins through static state, so the constructor resets that state before installing the script,
 * and Dispose resets it again. Some tests replace the script with DesktopDevicePlugins or read
 * that class directly.
 */
using Harborlin.Tests.Support;
using Platform;
using Xunit;

namespace Harborlin.Tests.Devices;

/// <summary>A platform whose plugins answer as a test says.</summary>
public sealed class ScriptedPlugins : IDevicePlugins
{
    public string? CachedIdfa;
    /// <summary>
    /// Left null, this callback makes the request go unanswered, which is how a test plays a silent
    /// platform.
    /// </summary>
    public Action? OnGetIdfa;
    public Action? OnGetPushToken;
    public string Locale = "en-US";
    public Exception? LocaleFailure;
    public int Calls;

    public string? GetCachedIDFA() => CachedIdfa;
    public void GetIDFA() => OnGetIdfa?.Invoke();
    public string? GetCachedSetAppId() => null;
    public void GetSetAppId() { }
    public void GetPushToken() => OnGetPushToken?.Invoke();
    public MemoryInfo GetMemoryInfo() => new(3221225472, 1048576 * 5 + 3, false);
    public string GetDefaultLocale() => LocaleFailure is null ? Locale : throw LocaleFailure;
    public long TimeSinceOnCreate() => 1234;
    /// <summary>
    /// The count lets a test prove that no app was looked up at all.
    /// </summary>
    public bool CheckIfInstalled(string bundleId) { Calls++; return bundleId == "com.a"; }
}

[Collection("Global")]
public sealed class DevicePluginTests : IDisposable
{
    private readonly TestLoop loop = new();
    private readonly ScriptedPlugins plugins = new();

    public DevicePluginTests()
    {
        // The reset has to come before Use, so that the script is installed on clean state and is
        // not swept away with what an earlier test left.
        StaticState.ResetAll();
        DevicePlugins.Use(plugins);
    }

    public void Dispose()
    {
        loop.Dispose();
        StaticState.ResetAll();
    }

    [Theory]
    [InlineData("1234-abcd;false", "1234-abcd")]
    [InlineData("1234-abcd;FALSE", "1234-abcd")]
    [InlineData("1234-abcd;true", IDFAHelper.ZeroIDFA)]
    [InlineData("1234-abcd;True", IDFAHelper.ZeroIDFA)]
    public void The_advertising_id_answer_gives_the_id_unless_tracking_is_limited(string answer, string expected)
    {
        // The answer is the id, a semicolon and the limited-tracking flag, whose letter case
        // doesn't matter: "1234-abcd;True" gives the zero id. It is sent from inside the GetIDFA
        // call, so the answer is there before any wait and no delay is requested.
        plugins.OnGetIdfa = () => PluginMessages.Send("IDFAPluginAndroidCallback", "OnSuccess", answer);
        Assert.Equal(expected, loop.Await(loop.StartCall(IDFAHelper.GetAsync)));
        Assert.Empty(loop.RequestedDelays);
    }

    [Fact]
    public void An_error_answer_or_silence_gives_the_zero_id_and_later_calls_return_at_once()
    {
        plugins.OnGetIdfa = () => PluginMessages.Send("IDFAPluginAndroidCallback", "OnError", "boom");
        Assert.Equal(IDFAHelper.ZeroIDFA, loop.Await(loop.StartCall(IDFAHelper.GetAsync)));

        // From here the plugin stays silent, so only the helper's own timers can end the refresh.
        plugins.OnGetIdfa = null;
        var silent = loop.StartCall(IDFAHelper.ForceRefresh);
        for (var i = 0; i < 10; i++) loop.AdvanceToNextTimer();
        Assert.Equal(IDFAHelper.ZeroIDFA, loop.Await(silent));
        // Ten delays is the total for both calls: the error answer asked for none, and the silent
        // refresh used all ten before giving up.
        Assert.Equal(10, loop.RequestedDelays.Count);
        Assert.Equal(IDFAHelper.ZeroIDFA, IDFAHelper.Get());
    }

    [Fact]
    public void A_cached_id_needs_no_wait()
    {
        // OnGetIdfa is null here, so a helper that asked the plugin instead of reading the cached
        // answer would have to wait, and the empty delay list would fail.
        plugins.CachedIdfa = "cafe;false";
        Assert.Equal("cafe", loop.Await(loop.StartCall(IDFAHelper.GetAsync)));
        Assert.Empty(loop.RequestedDelays);
    }

    [Fact]
    public void The_desktop_plugins_answer_at_once_with_the_fall_backs()
    {
        DevicePlugins.Use(new DesktopDevicePlugins());
        Assert.Equal(IDFAHelper.ZeroIDFA, loop.Await(loop.StartCall(IDFAHelper.GetAsync)));
        Assert.Null(loop.Await(loop.StartCall(SetAppIdPlugin.RequestSetAppId)));
        Assert.Empty(loop.RequestedDelays);
        Assert.True(MemoryPlugin.GetMemoryInfo().TotalMemory > 0);
        Assert.False(string.IsNullOrEmpty(LanguageCode.Get()));
    }

    [Fact]
    public void The_app_set_id_gives_up_after_ten_seconds()
    {
        // The scripted GetSetAppId does nothing, so the request can end only by its timeout. The
        // first timer is already the full ten seconds, after which the result is null.
        var request = loop.StartCall(SetAppIdPlugin.RequestSetAppId);
        Assert.Equal(TimeSpan.FromSeconds(10), loop.AdvanceToNextTimer());
        Assert.Null(loop.Await(request));
    }

    [Fact]
    public void The_push_token_is_checked_before_each_wait()
    {
        // A limit of 0 leaves no room for a wait, and without a token the answer is null.
        Assert.Null(loop.Await(loop.StartCall(() => PushTokenUtils.GetAndroidPushToken(0))));

        var request = loop.StartCall(() => PushTokenUtils.GetAndroidPushToken(3));
        // The token comes at 1.5 seconds, between two checks. The request is therefore still open
        // right after the message and completes only at the 2 second check, well before its limit
        // of 3.
        loop.AdvanceSeconds(1.5);
        PluginMessages.Send("PushTokenCallback", "OnPushTokenReceived", "push-1");
        Assert.False(request.IsCompleted);
        loop.AdvanceSeconds(0.5);
        Assert.Equal("push-1", loop.Await(request));
    }

    [Theory]
    [InlineData("pt-BR", "en-US", "pt-BR")]
    [InlineData("zh", "zh-Hant-TW", "zh-Hant")]
    [InlineData("zh", "zh-CN", "zh-Hans")]
    [InlineData("zh-TW", "en-US", "zh-TW")]
    [InlineData("zh-Hans-CN", "en-US", "zh-Hans")]
    [InlineData("sr-Latn-RS", "en-US", "sr-Latn")]
    [InlineData("a-b-c-d", "en-US", "a-b")]
    [InlineData("", "en-US", "en-US")]
    public void Language_codes(string device, string system, string expected)
    {
        // A bare "zh" takes its script from the system language: zh-CN gives zh-Hans and
        // zh-Hant-TW gives zh-Hant. Longer codes are cut to their first two parts, so "a-b-c-d"
        // becomes "a-b", while an empty device code falls back to the system language.
        plugins.Locale = device;
        LanguageCode.UseSystemLanguage(() => system);
        Assert.Equal(expected, LanguageCode.Get());
    }

    [Theory]
    [InlineData(null, null, "de_DE.UTF-8", "de-DE")]
    [InlineData("fr_CA.UTF-8", null, "de_DE.UTF-8", "fr-CA")]
    [InlineData(null, "pt_BR", null, "pt-BR")]
    [InlineData(null, null, "sr_RS@latin", "sr-RS")]
    [InlineData(null, null, "C.UTF-8", null)]
    [InlineData("", " ", "POSIX", null)]
    [InlineData(null, null, "../../x", null)]
    [InlineData(null, null, null, null)]
    public void The_desktop_locale_comes_from_the_environment_when_the_culture_is_invariant(string? all, string? messages, string? lang, string? expected)
    {
        // LC_ALL wins over LANG, as the fr_CA row shows. The encoding after the dot and the
        // modifier after the @ are dropped and the underscore becomes a hyphen, so "sr_RS@latin"
        // gives "sr-RS". C, POSIX, blank values and text that is no locale give null.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in as a function, so the test leaves the environment of the
        // process, which other tests share, untouched.
        Assert.Equal(expected, DesktopDevicePlugins.LocaleFromEnvironment(name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public void The_desktop_memory_figures_are_those_of_the_last_collection_and_cost_nothing_between_collections()
    {
        var desktop = new DesktopDevicePlugins();
        for (var round = 0; round < 3; round++)
        {
            GC.Collect();
            var info = GC.GetGCMemoryInfo();
            // The memory load can exceed the memory available to the collector, so the difference
            // is held at zero instead of going negative.
            var expected = new MemoryInfo(info.TotalAvailableMemoryBytes, Math.Max(0, info.TotalAvailableMemoryBytes - info.MemoryLoadBytes),
                info.MemoryLoadBytes >= info.HighMemoryLoadThresholdBytes);
            Assert.Equal(expected, desktop.GetMemoryInfo());
            // Only the second read is measured; the first one after the collection may allocate in
            // this test.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var again = desktop.GetMemoryInfo();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.Equal(expected, again);
        }
    }

    /// <summary>
    /// Once a collection's finalizers have run, the first read of the desktop memory figures after it costs nothing
    /// and gives that collection's figures (read again after each of several collections, by a new reader as by one
    /// that read before). A measure during which another collection ran (other tests run beside this one) says
    /// nothing and is taken again.
    /// </summary>
    [Fact]
    public void After_a_collection_the_first_read_of_the_desktop_memory_figures_gives_its_figures_at_no_cost()
    {
        // This reader has already read once, so each round covers both a reader with earlier
        // figures to replace and a brand new one.
        var earlier = new DesktopDevicePlugins();
        earlier.GetMemoryInfo();
        for (var round = 0; round < 3; round++)
        {
            foreach (var desktop in new[] { earlier, new DesktopDevicePlugins() })
            {
                for (var attempt = 0; ; attempt++)
                {
                    // The limit turns endless interference from other tests into a clear failure
                    // instead of a hang.
                    Assert.True(attempt < 50, "Every measure had a collection run during it.");
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    // A collection of a higher generation also raises the count for generation 0,
                    // so this one number reveals a collection of any kind during the measure.
                    var collections = GC.CollectionCount(0);
                    var info = GC.GetGCMemoryInfo();
                    var expected = new MemoryInfo(info.TotalAvailableMemoryBytes, Math.Max(0, info.TotalAvailableMemoryBytes - info.MemoryLoadBytes),
                        info.MemoryLoadBytes >= info.HighMemoryLoadThresholdBytes);
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    var read = desktop.GetMemoryInfo();
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    // This check must stay ahead of the assertions: after another collection the
                    // expected figures are out of date and a mismatch would prove nothing.
                    if (GC.CollectionCount(0) != collections) continue;
                    Assert.Equal(expected, read);
                    Assert.Equal(0, bytes);
                    break;
                }
            }
        }
    }

    [Fact]
    public void A_failing_language_plugin_gives_english_with_the_error_logged()
    {
        plugins.LocaleFailure = new InvalidOperationException("no locale");
        using var log = Log.Capture();
        Assert.Equal("en-US", LanguageCode.Get());
        Assert.True(log.Errors.Any());
    }

    [Fact]
    public void Memory_is_reported_in_whole_megabytes()
    {
        // The script reports 3221225472 bytes, exactly 3072 times 1048576, and 5242883 bytes
        // available, which is 5 megabytes and 3 bytes. The remainder is dropped, giving 5.
        var memory = MemoryPlugin.GetMemoryInfo();
        Assert.Equal(3072, memory.TotalMemoryMb);
        Assert.Equal(5, memory.AvailableMemoryMb);
    }

    [Fact]
    public void Without_the_companion_list_nothing_is_checked()
    {
        Assert.Empty(CrossPromoHelper.InstalledApps());
        // An empty result alone could also mean that every app was looked up and found missing;
        // the zero count rules that out.
        Assert.Equal(0, plugins.Calls);
    }
}
