using Platform.Native;
using Platform.Storage;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

/// <summary>A damaged notifications file keeps the entries that read; the original is kept aside and the reset is logged once.</summary>
public sealed class NotificationFileDamageTests
{
    private const string Good = "{\"id\":77,\"channel\":\"dc\",\"status\":\"Scheduled\",\"notification\":{\"title\":\"T\",\"intent_data\":\"3\",\"fire_time\":\"2030-01-01T00:00:00+00:00\"}}";

    [Theory]
    [InlineData("{\"channels\":[],\"notifications\":[" + Good + ",{\"id\":\"x\",\"channel\":\"dc\"}]}")] // one entry with an id that is no number
    [InlineData("{\"channels\":[],\"notifications\":[" + Good + ",{\"id\":78,\"channel\":\"dc\",\"status\":\"Sometimes\"}]}")] // one with an unknown status
    [InlineData("{\"channels\":[{\"id\":\"dc\",\"importance\":\"Loudest\"}],\"notifications\":[" + Good + "]}")] // a channel of an unknown importance
    public void The_entries_that_read_are_kept_and_written_anew(string content)
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataFolder, DesktopNotificationPackage.FileName);
        File.WriteAllText(path, content);

        var package = DesktopNotificationPackage.For(host.Engine);

        Assert.Equal([77], package.Notifications.Select(n => n.Id));
        Assert.Equal(content, File.ReadAllText(Assert.Single(DamagedFiles.KeptFor(path))));
        Assert.Single(host.Log.Entries, e => e.Level == LogLevel.InvalidData && e.Message.Contains(DesktopNotificationPackage.FileName, StringComparison.Ordinal));
        Assert.Contains("\"id\": 77", File.ReadAllText(path));
    }
}
