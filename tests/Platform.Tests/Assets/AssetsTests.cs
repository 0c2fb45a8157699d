/*
 * Tests Resources.Load, which finds assets by path in registered assemblies and providers and
 * returns them as text, as objects read from JSON, or as null with a logged error. The sources are
 * static: the constructor adds this test assembly, and Dispose resets everything for the next
 * test.
 */
using Platform.Assets;
using Xunit;

namespace Platform.Tests;

/// <summary>
/// Shares the "Global" collection so that xUnit does not run it in parallel with other tests there
/// that reset the same static state.
/// </summary>
[Collection("Global")]
public class AssetsResourceTests : IDisposable
{
    public AssetsResourceTests() => Resources.AddAssembly(typeof(AssetsResourceTests).Assembly);

    public void Dispose() => StaticState.ResetAll();

    private sealed class SampleConfig
    {
        public string Name { get; set; } = "";
        public int Count { get; set; }
    }

    /// <summary>
    /// The extension is optional, and the asset's name is the last path segment without it.
    /// </summary>
    [Theory]
    [InlineData("SampleConfig", "SampleConfig")]
    [InlineData("SampleConfig.json", "SampleConfig")]
    [InlineData("Levels/pack", "pack")]
    public void TextAssetsLoadByPathWithOrWithoutExtension(string path, string name)
    {
        var asset = Resources.Load<TextAsset>(path);
        Assert.NotNull(asset);
        Assert.Equal(name, asset.Name);
        Assert.True(Resources.Exists(path));
    }

    [Fact]
    public void TextDropsTheByteOrderMarkButBytesKeepTheFile()
    {
        var asset = Resources.Load<TextAsset>("Levels/pack")!;
        Assert.Equal("line one\nline two\n", asset.Text);
        // 0xEF is the first byte of the UTF-8 byte order mark, still present in Bytes though Text
        // leaves it out.
        Assert.Equal(0xEF, asset.Bytes[0]);
        // The write must not show in the next read, so a caller cannot alter the stored asset
        // through Bytes.
        asset.Bytes[0] = 0;
        Assert.Equal(0xEF, asset.Bytes[0]);
    }

    [Fact]
    public void ConfigurationAssetsAreReadFromTheirJson()
    {
        var config = Resources.Load<SampleConfig>("SampleConfig");
        Assert.NotNull(config);
        Assert.Equal(("sample", 3), (config.Name, config.Count));
    }

    /// <summary>
    /// "levels/pack" differs from the existing "Levels/pack" in case alone, so lookup is
    /// case-sensitive. "Broken" is found but fails to parse, which gives a different message.
    /// </summary>
    [Theory]
    [InlineData("Missing", "not found")]
    [InlineData("levels/pack", "not found")]
    [InlineData("Broken", "cannot be read as SampleConfig")]
    public void MissingOrUnreadableAssetsGiveNullAndALoggedError(string path, string message)
    {
        using var log = Log.Capture();
        Assert.Null(Resources.Load<SampleConfig>(path));
        Assert.Contains(log.Errors, e => e.Message.Contains(path, StringComparison.Ordinal) && e.Message.Contains(message, StringComparison.Ordinal));
    }

    private sealed class CodeMade(string path, object asset) : IResourceProvider
    {
        public bool TryLoad(string requested, Type type, out object? found)
        {
            // Answers when the path is equal and the asset fits the requested type; otherwise the
            // lookup moves on to other sources.
            found = requested == path && type.IsInstanceOfType(asset) ? asset : null;
            return found is not null;
        }
    }

    [Fact]
    public void ProvidersAreAskedFirstAndClearedByTheReset()
    {
        var made = new SampleConfig { Name = "made in code" };
        Resources.AddProvider(new CodeMade("SampleConfig", made));
        Assert.Same(made, Resources.Load<SampleConfig>("SampleConfig"));
        // The provider holds no TextAsset, so this request falls through to the assembly's file.
        Assert.Equal("SampleConfig", Resources.Load<TextAsset>("SampleConfig")!.Name);

        StaticState.ResetAll();
        // The reset drops assemblies along with providers, so the assembly is added again before
        // loading. The name "sample" then proves that the file, not the object made in code, was
        // used.
        Resources.AddAssembly(typeof(AssetsResourceTests).Assembly);
        Assert.Equal("sample", Resources.Load<SampleConfig>("SampleConfig")!.Name);
    }
}
