#if DEBUG_SCENES
using System.Globalization;
using Platform;
using Platform.Runtime;
using Platform.Testing;

namespace Tiles.Bench;

/// <summary>
/// Bytes allocated on the main thread per steady frame of the scenes a player sees, headless: the real game driven
/// there by <see cref="PlayerSceneDriver"/>, split by frame system and by the component whose Update or LateUpdate
/// allocated (the rest: routines, timers, queued work). Run with
/// dotnet run -c Release -p:DebugScenes=true --project bench/Tiles.Bench -- probe-player-alloc [SCENARIO ...]
/// </summary>
internal static class PlayerSceneProbe
{
    /// <summary>The game as the executable starts it, headless, with the scenario's stored state.</summary>
    public static (TestHost Host, ProjectTree Tree) Start(string scenario)
    {
        StaticState.ResetAll();
        Platform.Assets.Resources.AddAssembly(typeof(TileGameApplication).Assembly);
        Harborlin.Ads.Simulated.SimulatedMaxSdk.Use(new Harborlin.Ads.Simulated.SimulatedMaxSdk(
            new Harborlin.Ads.Simulated.SimulatedAdNetwork("max", new Harborlin.Ads.Simulated.SimulatedAdNetworkSettings { FillRate = 0f })));
        var tree = new ProjectTree();
        var host = new TestHost(new TestHostOptions
        {
            StartUtc = DateTime.UtcNow,
            ProjectInstallers = [new ProjectContextInstaller(tree)],
            BuildProject = tree.Build,
            Preferences = folder =>
            {
                var store = Platform.Storage.FilePreferenceStore.InFolder(folder);
                PlayerSceneDriver.Prepare(store, scenario);
                return store;
            },
        });
        AppBootstrap.RegisterScenes(host.Scenes);
        return (host, tree);
    }

    // An async method's continuation: the state machine's type names the method.
    private static string Describe(object target)
    {
        var type = target.GetType();
        if (type.IsGenericType && type.GetGenericArguments() is { Length: > 0 } args) return string.Join("/", args.Select(a => a.DeclaringType?.Name + "." + a.Name));
        return type.Name;
    }

    private static Dictionary<string, string> ReadPrefs(string file)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(file)) return values;
        var root = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(file));
        foreach (var section in root.Properties())
            if (section.Value is Newtonsoft.Json.Linq.JObject o)
                foreach (var p in o.Properties()) values[section.Name + "/" + p.Name] = p.Value.ToString();
        return values;
    }

    /// <summary>Puts the host's main-thread context on this thread, attaches the scenario's driver and runs frames until it is steady.</summary>
    public static PlayerSceneDriver RunToSteady(TestHost host, ProjectTree tree, string scenario)
    {
        SynchronizationContext.SetSynchronizationContext(host.Engine.MainThread);
        var driver = PlayerSceneDriver.Attach(host.Engine, tree, scenario);
        host.RunUntil(() => driver.Steady, TimeSpan.FromSeconds(120), scenario);
        return driver;
    }

    public static void Run(IReadOnlyList<string> scenarios)
    {
        foreach (var scenario in scenarios.Count > 0 ? scenarios : PlayerSceneDriver.Scenarios.Where(s => s != "splash"))
        {
            var (host, tree) = Start(scenario);
            using (host)
            {
                var previous = SynchronizationContext.Current;
                var driver = RunToSteady(host, tree, scenario);
                var bytes = new Dictionary<string, long>();
                foreach (var phase in Enum.GetValues<FramePhase>())
                {
                    foreach (var s in host.Engine.SystemsOf(phase).ToList())
                    {
                        host.Engine.RemoveSystem(phase, s);
                        host.Engine.AddSystem(phase, new MeasuredFrameSystem(s, bytes));
                    }
                }
                var components = new Dictionary<string, long>();
                var steps = new Dictionary<string, long>();
                var frameSteps = new List<(string, long)>();
                Engine.StepAllocations = (step, n) =>
                {
                    steps[step] = steps.GetValueOrDefault(step) + n;
                    if (n > 0) frameSteps.Add((step, n));
                };
                var frameParts = new List<(string, long)>();
                void Part(string what, long n)
                {
                    if (n > 0 && frameParts.Count < 64) frameParts.Add((what, n));
                }
                var routines = new Dictionary<Type, long>();
                FrameLoop.RoutineAllocations = (r, n) =>
                {
                    routines[r.Body.GetType()] = routines.GetValueOrDefault(r.Body.GetType()) + n;
                    Part(r.Body.GetType().Name, n);
                };
                FrameLoop.ComponentAllocations = (c, n) =>
                {
                    components[c.GetType().Name] = components.GetValueOrDefault(c.GetType().Name) + n;
                    Part(c.GetType().Name, n);
                };
                MainThreadContext.CallbackAllocations = (d, state, n) =>
                {
                    var key = "flow " + (state is Delegate del ? del.Target?.GetType().Name + "." + del.Method.Name : d.Method.DeclaringType?.Name + "." + d.Method.Name);
                    if (state is Delegate { Target: { } target }) key = "flow " + Describe(target);
                    components[key] = components.GetValueOrDefault(key) + n;
                    Part(key, n);
                };
                const int frames = 600;
                var allocating = 0;
                long total = 0;
                var stats = host.Engine.Stats = new FrameStats();
                var allocatingFrames = new List<string>();
                var prefsFile = Path.Combine(host.DataFolder, "prefs.json");
                var lastPrefs = ReadPrefs(prefsFile);
                var changedKeys = new SortedDictionary<string, int>(StringComparer.Ordinal);
                var saves = 0;
                var lastWrite = File.GetLastWriteTimeUtc(prefsFile);
                for (var i = 0; i < frames; i++)
                {
                    frameSteps.Clear();
                    frameParts.Clear();
                    host.Frames(1);
                    total += stats.LastFrameBytes;
                    if (stats.LastFrameBytes > 0 && stats.LastFrameBytes < 40000 && allocating < 30)
                        Console.WriteLine($"    frame {host.Time.FrameCount} {stats.LastFrameBytes} B: " + string.Join(", ", frameSteps.Select(p => p.Item1 + " " + p.Item2)) + " | " + string.Join(", ", frameParts.Select(p => p.Item1 + " " + p.Item2)));
                    if (stats.LastFrameBytes > 0)
                    {
                        allocating++;
                        if (allocatingFrames.Count < 40) allocatingFrames.Add(string.Create(CultureInfo.InvariantCulture, $"{host.Time.FrameCount}:{stats.LastFrameBytes}"));
                    }
                    if (File.GetLastWriteTimeUtc(prefsFile) != lastWrite)
                    {
                        lastWrite = File.GetLastWriteTimeUtc(prefsFile);
                        saves++;
                        var now = ReadPrefs(prefsFile);
                        foreach (var (k, v) in now)
                            if (!lastPrefs.TryGetValue(k, out var old) || old != v) changedKeys[k] = changedKeys.GetValueOrDefault(k) + 1;
                        lastPrefs = now;
                    }
                }
                host.Engine.Stats = null;
                FrameLoop.ComponentAllocations = null;
                FrameLoop.RoutineAllocations = null;
                Engine.StepAllocations = null;
                MainThreadContext.CallbackAllocations = null;
                var line = string.Create(CultureInfo.InvariantCulture, $"{scenario,-15} {total / (double)frames,8:0.0} B/frame, {allocating} of {frames} frames allocate;");
                var systems = bytes.Values.Sum();
                foreach (var (k, v) in bytes.Where(kv => kv.Value > 0)) line += string.Create(CultureInfo.InvariantCulture, $" {k} {v / (double)frames:0.0};");
                line += string.Create(CultureInfo.InvariantCulture, $" rest {(total - systems) / (double)frames:0.0} (in the frame only; the headless clock's timers run between frames)");
                Console.WriteLine(line + (driver.LeftFor is { } left ? " (left for " + left + ")" : ""));
                Console.WriteLine("    allocating frames (frame:bytes): " + string.Join(" ", allocatingFrames));
                Console.WriteLine($"    preference saves {saves}; keys changed: {string.Join(", ", changedKeys.Select(kv => kv.Key + " x" + kv.Value))}");
                foreach (var (k, v) in steps) components["step " + k] = v;
                foreach (var (k, v) in routines) components["routine " + k.DeclaringType?.Name + "." + k.Name] = v;
                foreach (var (k, v) in components.Where(kv => kv.Value > 0).OrderByDescending(kv => kv.Value))
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {k} {v / (double)frames:0.0}"));
                SynchronizationContext.SetSynchronizationContext(previous);
            }
            StaticState.ResetAll();
        }
    }
}
#endif
