using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using GameServerPeer;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace LiveOpsPeer;

/// <summary>What a bundle's address does besides answering its bytes.</summary>
public sealed class BundleScript
{
    /// <summary>Every request is answered 404.</summary>
    public bool NotFoundForever { get; set; }

    /// <summary>The next this many bundle requests are answered <see cref="FailStatus"/> (without body).</summary>
    public int FailTimes { get; set; }

    public int FailStatus { get; set; } = 500;

    /// <summary>Real time waited before the manifest's and the bundle's answers.</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>When positive, the bundle's bytes go out in pieces of <see cref="SlowChunkBytes"/> with this pause between them.</summary>
    public TimeSpan SlowPause { get; set; }

    public int SlowChunkBytes { get; set; } = 1024;

    /// <summary>The manifest text to answer instead of the generated one (empty, or naming "../x").</summary>
    public string? ManifestText { get; set; }
}

public sealed partial class LiveOpsPeerServer
{
    private readonly Dictionary<string, byte[]> bundles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, BundleScript> bundleScripts = new(StringComparer.Ordinal);

    /// <summary>Bundles whose name starts with this answer 404 to every manifest and bundle request (thousands of missing bundles).</summary>
    public string? NotFoundPrefix { get; set; }

    /// <summary>Serves <paramref name="bytes"/> (any bytes: a broken zip too) as "/content/<paramref name="name"/>/bundle".</summary>
    public void AddBundle(string name, byte[] bytes)
    {
        if (!BundleName().IsMatch(name)) throw new ArgumentException("bundle names are [A-Za-z0-9._-]", nameof(name));
        lock (state) bundles[name] = bytes;
    }

    /// <summary>The script of bundle <paramref name="name"/>, made on first use.</summary>
    public BundleScript Bundle(string name)
    {
        lock (state)
        {
            if (!bundleScripts.TryGetValue(name, out var script)) bundleScripts[name] = script = new BundleScript();
            return script;
        }
    }

    /// <summary>Requests received for "/content/<paramref name="name"/>/manifest".</summary>
    public int ManifestDownloads(string name) => RequestsTo("/content/" + name + "/manifest").Count();

    /// <summary>Requests received for "/content/<paramref name="name"/>/bundle".</summary>
    public int BundleDownloads(string name) => RequestsTo("/content/" + name + "/bundle").Count();

    /// <summary>The manifest the peer makes for a bundle: {"bundles":[{"name","hash"}]}, the hash 32 hex digits of the bytes.</summary>
    public static string ManifestFor(string name, byte[] bytes) =>
        new JObject
        {
            ["bundles"] = new JArray { new JObject { ["name"] = name, ["hash"] = Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 16)) } },
        }.ToString(Formatting.None);

    private PeerResponse? ServeContent(PeerRequest request)
    {
        if (request.Method != "GET") return null;
        var parts = request.Path["/content/".Length..].Split('/');
        if (parts.Length != 2 || !BundleName().IsMatch(parts[0]) || parts[0] is "." or ".." || parts[1] is not ("manifest" or "bundle")) return null;
        var name = parts[0];
        byte[]? bytes;
        BundleScript? script;
        lock (state)
        {
            bytes = bundles.GetValueOrDefault(name);
            script = bundleScripts.GetValueOrDefault(name);
            if (script is { FailTimes: > 0 } && parts[1] == "bundle" && !script.NotFoundForever)
            {
                script.FailTimes--;
                return new PeerResponse { Status = script.FailStatus, Delay = script.Delay };
            }
        }
        var delay = script?.Delay ?? TimeSpan.Zero;
        if (script is { NotFoundForever: true } || (NotFoundPrefix is { Length: > 0 } prefix && name.StartsWith(prefix, StringComparison.Ordinal))) return new PeerResponse { Status = 404, ContentType = "text/plain", Body = "not found"u8.ToArray(), Delay = delay };
        if (parts[1] == "manifest")
        {
            if (script?.ManifestText is { } text) return new PeerResponse { Body = Encoding.UTF8.GetBytes(text), Delay = delay };
            return bytes is null ? null : new PeerResponse { Body = Encoding.UTF8.GetBytes(ManifestFor(name, bytes)), Delay = delay };
        }
        if (bytes is null) return null;
        if (script is { SlowPause: var pause } && pause > TimeSpan.Zero)
        {
            var chunk = Math.Max(1, script.SlowChunkBytes);
            return new PeerResponse
            {
                ContentType = "application/octet-stream", Delay = delay, StreamLength = bytes.Length,
                BodyStream = () => new TrickleBody(bytes, chunk, pause),
            };
        }
        return new PeerResponse { ContentType = "application/octet-stream", Body = bytes, Delay = delay };
    }

    [GeneratedRegex("^[A-Za-z0-9._-]+$")]
    private static partial Regex BundleName();

    /// <summary>
    /// Loads a content folder (see the README): "catalog.json", "campaigns.json", "creatives/*.json",
    /// "bundles/&lt;b&gt;/bundle" (+ optional "manifest"), and "files/" served below "/files/". Anything absent keeps
    /// the built-in defaults. Throws with a clear message on a file that does not parse.
    /// </summary>
    public void LoadContent(string folder)
    {
        var root = Path.GetFullPath(folder);
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException("content folder \"" + root + "\" does not exist");
        var catalog = Path.Combine(root, "catalog.json");
        if (File.Exists(catalog)) Catalog = ReadObject(catalog);

        var creatives = Path.Combine(root, "creatives");
        if (Directory.Exists(creatives))
            foreach (var file in Directory.GetFiles(creatives, "*.json").Order(StringComparer.Ordinal))
                Creatives[Path.GetFileNameWithoutExtension(file)] = ReadObject(file);

        var campaigns = Path.Combine(root, "campaigns.json");
        if (File.Exists(campaigns))
        {
            var rules = ReadObject(campaigns)["rules"] as JArray ?? throw new InvalidDataException(campaigns + ": \"rules\" is not an array");
            Rules.Clear();
            foreach (var rule in rules)
            {
                var trigger = (string?)rule["trigger"];
                var creative = (string?)rule["creative"];
                if (string.IsNullOrEmpty(trigger) || string.IsNullOrEmpty(creative)) throw new InvalidDataException(campaigns + ": a rule needs \"trigger\" and \"creative\"");
                Rules.Add(new CampaignRule(trigger, creative)
                {
                    Argument = (string?)rule["argument"], From = (long?)rule["from"] ?? 0, Once = (bool?)rule["once"] ?? true,
                });
            }
        }

        var bundleRoot = Path.Combine(root, "bundles");
        if (Directory.Exists(bundleRoot))
            foreach (var dir in Directory.GetDirectories(bundleRoot).Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(dir);
                var bundle = Path.Combine(dir, "bundle");
                if (!BundleName().IsMatch(name) || !File.Exists(bundle)) continue;
                AddBundle(name, File.ReadAllBytes(bundle));
                var manifest = Path.Combine(dir, "manifest");
                if (File.Exists(manifest)) Bundle(name).ManifestText = File.ReadAllText(manifest);
            }

        var files = Path.Combine(root, "files");
        if (Directory.Exists(files)) FilesRoot = files;
    }

    private static JObject ReadObject(string path)
    {
        try
        {
            return JObject.Parse(File.ReadAllText(path));
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(path + ": " + e.Message, e);
        }
    }
}

/// <summary>A body sent a piece at a time with a pause of real time before each piece after the first.</summary>
public sealed class TrickleBody(byte[] data, int chunkBytes, TimeSpan pause) : MadeBody
{
    private int position;

    public override long Length => data.Length;

    public override int Read(Span<byte> buffer)
    {
        var n = Math.Min(Math.Min(buffer.Length, chunkBytes), data.Length - position);
        data.AsSpan(position, n).CopyTo(buffer);
        position += n;
        return n;
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (position > 0 && position < data.Length) await Task.Delay(pause, cancellationToken).ConfigureAwait(false);
        return Read(buffer.Span);
    }
}
