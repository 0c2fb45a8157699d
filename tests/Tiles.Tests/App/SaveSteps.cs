using Newtonsoft.Json.Linq;
using Platform.Storage;

namespace Tiles.Tests.App;

/// <summary>
/// The disk of a game between any two of its saves: from construction until disposed, each whole-file write into the
/// data folder (the preference store's saves, the JSON stores' writes) is followed by a copy of the folder as the disk
/// holds it then, which is what a kill at that moment leaves. Only moments that change one of the watched preferences
/// are kept (the first state too): a kill at any other moment leaves the watched flow in a state already kept.
/// </summary>
internal sealed class SaveSteps : IDisposable
{
    private readonly object gate = new();
    private readonly string folder;
    private readonly string[] keys;
    private readonly List<Step> steps = new();
    private bool stopped;

    public SaveSteps(string dataFolder, params string[] watchedKeys)
    {
        folder = Path.GetFullPath(dataFolder);
        keys = watchedKeys;
        Keep(Signature(folder));
        DataFiles.Written += OnWritten;
    }

    /// <summary>One kept moment: the folder's copy and the watched preferences as they stood ("key=value" lines).</summary>
    public sealed record Step(string Folder, string Watched)
    {
        public override string ToString() => Watched.Replace('\n', ' ');
    }

    /// <summary>The kept moments, oldest first.</summary>
    public IReadOnlyList<Step> Steps
    {
        get { lock (gate) return steps.ToList(); }
    }

    /// <summary>Ends the watch; the copies stay until disposed.</summary>
    public void Stop()
    {
        DataFiles.Written -= OnWritten;
        lock (gate) stopped = true;
    }

    /// <summary>The watched preferences of a data folder's store as "key=value" lines; a missing key shows as "key=".</summary>
    public static string Signature(string dataFolder, IEnumerable<string> watched)
    {
        var file = Path.Combine(dataFolder, FilePreferenceStore.DefaultFileName);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (File.Exists(file))
        {
            foreach (var section in JObject.Parse(File.ReadAllText(file)).Properties())
                foreach (var entry in ((JObject)section.Value).Properties()) values[entry.Name] = entry.Value.ToString(Newtonsoft.Json.Formatting.None);
        }
        return string.Join("\n", watched.Select(k => k + "=" + values.GetValueOrDefault(k, string.Empty)));
    }

    public void Dispose()
    {
        Stop();
        foreach (var step in Steps)
        {
            try { Directory.Delete(step.Folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private string Signature(string dataFolder) => Signature(dataFolder, keys);

    private void OnWritten(string path)
    {
        if (!path.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return;
        lock (gate)
        {
            if (stopped) return;
            var watched = Signature(folder);
            if (steps.Count > 0 && steps[^1].Watched == watched) return;
            Keep(watched);
        }
    }

    private void Keep(string watched)
    {
        var copy = Path.Combine(Path.GetTempPath(), "tiles-step-" + Guid.NewGuid().ToString("N", System.Globalization.CultureInfo.InvariantCulture));
        GameStartKit.CopyFolder(folder, copy);
        steps.Add(new Step(copy, watched));
    }
}
