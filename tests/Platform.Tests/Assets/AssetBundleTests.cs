/*
 * Tests the bundle path from AssetBundleBuilder bytes, through a file on disk, to
 * AssetBundle.LoadFromFile and typed asset loads, together with manifests, hashes and the
 * versioned AssetBundleCache. Loaded bundles are tracked in static state by name, so the class
 * resets that state before and after a test and has to unload a bundle before its name can be used
 * again. Files go into a temporary folder made for the test. Refused loads return null and explain
 * themselves through an out string.
 */
using Platform.Assets;
using Platform.Rendering;
using Xunit;

namespace Platform.Tests;

/// <summary>
/// Target type for the theme JSON; its property names match the keys in the bundle's
/// templates/theme.json.
/// </summary>
public sealed class ThemeDescription
{
    public string? Name { get; set; }
    public int Tiles { get; set; }
}

/// <summary>
/// xUnit runs tests of one collection one after another, which keeps classes sharing the "Global"
/// collection from resetting static state under each other.
/// </summary>
[Collection("Global")]
public sealed class AssetBundleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for a test, so the guid gives it a folder of its own.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "bundle-tests-" + Guid.NewGuid().ToString("N"));

    public AssetBundleTests()
    {
        StaticState.ResetAll();
        Directory.CreateDirectory(root);
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        // A folder that cannot be removed because of an I/O error is left behind and does not fail
        // the test.
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The icon has one pixel unlike the rest, at (1, 0), so a swapped axis or a wrong row would
    /// show. The three bytes of broken.wav are no valid sound, yet they are a legal entry.
    /// </summary>
    private static byte[] ThemeBundle()
    {
        var icon = new Texture(2, 2, "icon");
        icon.Fill(new Color32(10, 20, 30));
        icon.SetPixel(1, 0, new Color32(200, 0, 0));
        return new AssetBundleBuilder()
            .AddTexture("textures/icon.png", icon)
            .AddText("templates/theme.json", "{\"Name\":\"forest\",\"Tiles\":3}")
            .AddSound("sounds/tap.wav", new Platform.Audio.AudioClip("tap", [0f, 0.5f, -0.5f, 1f], 22050))
            .Add("sounds/broken.wav", [1, 2, 3])
            .Build();
    }

    /// <summary>
    /// Overwrites a file of the same name, so a test that needs two files at once passes a second
    /// name.
    /// </summary>
    private string Write(byte[] bytes, string name = "__data")
    {
        var path = Path.Combine(root, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void A_loaded_bundle_gives_its_textures_json_and_raw_data_by_path_or_name()
    {
        var bytes = ThemeBundle();
        var bundle = AssetBundle.LoadFromFile(Write(bytes), Crc32.Compute(bytes), "theme", out var error);
        Assert.NotNull(bundle);
        Assert.Equal(string.Empty, error);
        // Entry names come back in the order they were added.
        Assert.Equal(["textures/icon.png", "templates/theme.json", "sounds/tap.wav", "sounds/broken.wav"], bundle!.AssetNames);

        var icon = bundle.LoadAsset<Texture>("textures/icon")!;
        Assert.Equal(new Color32(200, 0, 0), icon.GetPixel(1, 0));
        // The path without an extension and the bare file name reach the same entry, and the
        // second load returns the object made by the first.
        Assert.Same(icon, bundle.LoadAsset<Texture>("icon.png"));
        var theme = bundle.LoadAsset<ThemeDescription>("templates/theme")!;
        Assert.Equal(("forest", 3), (theme.Name, theme.Tiles));
        // The requested type decides the form: the entry just read as a ThemeDescription is also
        // available as plain text.
        Assert.Equal("{\"Name\":\"forest\",\"Tiles\":3}", bundle.LoadAsset<TextAsset>("theme")!.Text);
        var tap = bundle.LoadAsset<Platform.Audio.AudioClip>("tap")!;
        Assert.Equal(22050, tap.SampleRate);
        // Rounded to three decimals, since the samples may come back slightly off after being
        // stored as a sound file.
        Assert.Equal([0f, 0.5f, -0.5f, 1f], tap.Samples.Select(v => MathF.Round(v, 3)));
        // An undecodable sound gives null as a clip, while its raw bytes stay readable.
        Assert.Null(bundle.LoadAsset<Platform.Audio.AudioClip>("sounds/broken"));
        Assert.Equal([1, 2, 3], bundle.LoadBytes("sounds/broken.wav"));
        Assert.Null(bundle.LoadAsset<Texture>("templates/theme"));
        Assert.Null(bundle.LoadAsset<Texture>("missing"));

        // One bundle of a name at a time; unloading without the objects leaves what was taken usable.
        Assert.Null(AssetBundle.LoadFromFile(Write(bytes, "copy"), 0, "theme", out error));
        // The refusal goes by the bundle name "theme"; the file used here is a different one.
        Assert.Contains("loaded already", error, StringComparison.Ordinal);
        bundle.Unload(false);
        Assert.False(bundle.IsLoaded);
        Assert.False(icon.IsDestroyed);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // The name is free again after the unload. Passing 0 as the CRC loads the file without a
        // matching checksum.
        var again = AssetBundle.LoadFromFile(Write(bytes, "copy"), 0, "theme", out _)!;
        var texture = again.LoadAsset<Texture>("icon")!;
        // Passing true also destroys the objects taken from the bundle, unlike the earlier
        // Unload(false).
        again.Unload(true);
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void A_bundle_picture_holds_its_file_until_its_pixels_are_first_asked_for_and_a_damaged_one_is_still_refused_at_the_load()
    {
        var art = new Texture(64, 48, "art");
        // The channels stay within a byte over the 64 by 48 picture: at most 252, 235 and 63, with
        // alpha from 192 to 255. Pixel (5, 7) becomes 5*4 = 20, 7*5 = 35, 5^7 = 2 and 255-5 = 250,
        // the colour checked below.
        for (var y = 0; y < art.Height; y++)
            for (var x = 0; x < art.Width; x++) art.SetPixel(x, y, new Color32((byte)(x * 4), (byte)(y * 5), (byte)(x ^ y), (byte)(255 - x)));
        var png = art.ToPng();
        // The second entry is the first half of the PNG, so its data breaks off. The third repeats
        // the full PNG under another name, giving a texture that the upload of "art" does not
        // touch.
        var bytes = new AssetBundleBuilder().Add("art.png", png).Add("cut.png", png[..(png.Length / 2)]).Add("other.png", png).Build();
        var bundle = AssetBundle.LoadFromFile(Write(bytes), Crc32.Compute(bytes), "art", out _)!;

        var loaded = bundle.LoadAsset<Texture>("art")!;
        Assert.Equal((64, 48, true), (loaded.Width, loaded.Height, loaded.IsSealed));
        // HasPixels says the pixels can be had, HoldsPixels that they are in memory already.
        // Reading Pixels turns the second from false to true.
        Assert.True(loaded.HasPixels);
        Assert.False(loaded.HoldsPixels);
        Assert.Equal(art.Pixels, loaded.Pixels);
        Assert.True(loaded.HoldsPixels);
        Assert.Equal(new Color32(20, 35, 2, 250), loaded.GetPixel(5, 7));
        // The window's upload lets go of the pixels and of the file's bytes.
        loaded.Uploaded();
        // After the upload there is nothing left to decode from, so asking for the pixels throws
        // instead of returning an empty array.
        Assert.False(loaded.HasPixels);
        Assert.Throws<InvalidOperationException>(() => loaded.Pixels);

        // Damaged data is found at the load, as when the pixels were made there.
        Assert.Null(bundle.LoadAsset<Texture>("cut"));

        // The upload reads a picture that was never read before it: the same pixels as decoding at once.
        var other = bundle.LoadAsset<Texture>("other")!;
        Assert.Equal(Texture.FromPng(png)!.Pixels, other.Pixels);
    }

    /// <summary>
    /// The rows cover parent steps, rooted and drive paths, a backslash, empty and dot segments,
    /// and two file types that are not accepted. The builder takes such names without complaint;
    /// the refusal comes when the bundle is read.
    /// </summary>
    [Theory]
    [InlineData("../outside.png")]
    [InlineData("textures/../../outside.png")]
    [InlineData("/rooted.png")]
    [InlineData("C:/drive.png")]
    [InlineData("textures\\back.png")]
    [InlineData("textures//empty-part.png")]
    [InlineData("./dot.png")]
    [InlineData("run.exe")]
    [InlineData("script.dll")]
    public void A_bundle_with_an_entry_that_is_not_a_confined_data_file_is_refused_whole(string entry)
    {
        // The valid ok.json shows that one bad entry rejects the whole bundle, not just itself.
        var bytes = new AssetBundleBuilder().AddText("ok.json", "{}").Add(entry, [0]).Build();
        Assert.False(AssetBundle.IsReadableBundle(bytes, root, out var reason));
        Assert.Contains(entry, reason, StringComparison.Ordinal);
        // The CRC is 0, so the refusal cannot come from a checksum mismatch.
        Assert.Null(AssetBundle.LoadFromFile(Write(bytes), 0, "bad", out _));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_damaged_file_or_a_wrong_crc_is_refused()
    {
        var bytes = ThemeBundle();
        // Flipping the lowest bit gives a value that is sure to differ from the real checksum.
        Assert.Null(AssetBundle.LoadFromFile(Write(bytes), Crc32.Compute(bytes) ^ 1, "theme", out var error));
        Assert.StartsWith("CRC mismatch", error, StringComparison.Ordinal);
        // With 0 as the CRC the four bytes get past the checksum and fail as an archive.
        Assert.Null(AssetBundle.LoadFromFile(Write([1, 2, 3, 4]), 0, "theme", out error));
        Assert.StartsWith("not a bundle archive", error, StringComparison.Ordinal);
        Assert.Null(AssetBundle.LoadFromFile(Path.Combine(root, "missing"), 0, "theme", out error));
        Assert.Equal("no such file", error);
    }

    [Fact]
    public void Manifests_name_the_crc_on_line_two_and_the_version_hash_on_line_six()
    {
        var bytes = ThemeBundle();
        var lines = AssetBundleBuilder.ManifestFor(bytes).Split('\n');
        Assert.Equal("CRC: " + Crc32.Compute(bytes), lines[1]);
        // Split counts from zero, so index 5 is line six; the trim removes whitespace around that
        // line.
        Assert.Equal("Hash: " + Hash128.Of(bytes), lines[5].Trim());
        // 0xCBF43926 is the standard CRC-32 check value for the digits 1 to 9.
        Assert.Equal(0xCBF43926u, Crc32.Compute("123456789"u8));
        // Parsing accepts upper case and printing gives lower case. Too few digits or a non-hex
        // character make TryParse return false.
        var hash = Hash128.Parse("00112233445566778899AABBCCDDEEFF");
        Assert.Equal("00112233445566778899aabbccddeeff", hash.ToString());
        Assert.False(Hash128.TryParse("0011", out _));
        Assert.False(Hash128.TryParse("zz112233445566778899aabbccddeeff", out _));
    }

    /// <summary>
    /// A leading dot becomes %2E while later dots stay, so ".." turns into "%2E.". The percent sign
    /// is escaped too: "%2F" becomes "%252F", which keeps an already escaped name distinct from the
    /// one it stands for. An empty name has no folder, and BundleFolder then gives null as well.
    /// </summary>
    [Theory]
    [InlineData("theme_forest", "theme_forest")]
    [InlineData("theme.bundle?v=2", "theme.bundle%3Fv%3D2")]
    [InlineData("..", "%2E.")]
    [InlineData(".hidden", "%2Ehidden")]
    [InlineData("..%2F..%2Fetc", "%2E.%252F..%252Fetc")]
    [InlineData("a/b\\c", "a%2Fb%5Cc")]
    [InlineData("", null)]
    public void Bundle_names_become_safe_folder_names(string name, string? folder)
    {
        Assert.Equal(folder, AssetBundleCache.FolderName(name));
        var cache = new AssetBundleCache(root);
        if (folder is null)
        {
            Assert.Null(cache.BundleFolder(name));
            return;
        }
        Assert.Equal(Path.Combine(root, folder), cache.BundleFolder(name));
    }

    [Fact]
    public void A_version_is_cached_while_its_record_exists_and_other_versions_can_be_cleared()
    {
        var cache = new AssetBundleCache(Path.Combine(root, "cache"));
        var v1 = Hash128.Of([1]);
        var v2 = Hash128.Of([2]);
        Assert.False(cache.IsVersionCached("theme", v1));
        cache.Store("theme", v1, 0, [1]);
        cache.Store("theme", v2, 0, [2]);
        Assert.True(cache.IsVersionCached("theme", v1));
        Assert.Equal([2], File.ReadAllBytes(cache.DataPath("theme", v2)!));

        // Only the data file goes; the version still counts as cached because its record is
        // separate.
        File.Delete(cache.DataPath("theme", v1)!);
        Assert.True(cache.IsVersionCached("theme", v1));

        // Clears v1 and keeps the version passed in.
        Assert.True(cache.ClearOtherCachedVersions("theme", v2));
        Assert.False(cache.IsVersionCached("theme", v1));
        Assert.True(cache.IsVersionCached("theme", v2));
        Assert.True(cache.ClearAllCachedVersions("theme"));
        Assert.False(Directory.Exists(cache.BundleFolder("theme")));
        // "x" needs no escaping, so this name is exactly one character over the limit.
        Assert.Null(AssetBundleCache.FolderName(new string('x', AssetBundleCache.MaxFolderNameLength + 1)));
    }
}
