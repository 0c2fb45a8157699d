using System.Globalization;
using Platform.Assets;
using Platform.Rendering;
using Platform.Runtime;

namespace Harborlin.LiveOps;

/// <summary>
/// A creative bundle stored in the versioned cache. Opening it is the engine's background work, so no frame waits for
/// it: the file is read (within <see cref="AssetBundleDownloader.MaxBundleBytes"/>), its entries checked, the template
/// entry read within <see cref="LiveOpsPopupDocument.MaxDocumentBytes"/> (its stated size checked before it is
/// inflated) and parsed, and its art decoded within <see cref="ImageDecoder.MaxSide"/> and
/// <see cref="ImageDecoder.MaxPixels"/>; only then, on the main thread, is the bundle held open and the art made a
/// texture. Unloading cancels a read under way and destroys the textures made from the bundle.
/// </summary>
public sealed class AssetBundleLiveOpsFile(string dataPath, string bundleName) : BaseLiveOpsFile
{
    private readonly List<Texture> textures = new();
    private AssetBundle? assetBundle;
    private byte[]? bytes;
    private CancellationTokenSource? reading;

    public string DataPath => dataPath;

    public AssetBundle? AssetBundle => assetBundle;

    /// <summary>What the background read of one template gives: the bundle's bytes, the document and its decoded art.</summary>
    public sealed record TemplateData(byte[] Bundle, LiveOpsPopupDocument Document, RgbaImage? Art);

    protected override async Task<LiveOpsPopupTemplate> LoadInternalAsync(string popupName)
    {
        var folder = Path.GetDirectoryName(dataPath)!;
        var path = dataPath;
        reading ??= new CancellationTokenSource();
        var data = await BackgroundWork.Start("creative bundle \"" + bundleName + "\"", token => ReadFile(path, folder, popupName, token), reading.Token);
        bytes = data.Bundle;
        assetBundle = AssetBundle.LoadFromMemory(data.Bundle, bundleName, folder, out var error)
            ?? throw new InvalidDataException("the bundle cannot be opened: " + error);
        return MakeTemplate(data);
    }

    /// <summary>Another template of the open bundle, read in the background as the first one was.</summary>
    public async Task<LiveOpsPopupTemplate> ReadTemplateAsync(string popupName)
    {
        var held = bytes ?? throw new InvalidOperationException("the bundle is not open");
        var folder = Path.GetDirectoryName(dataPath)!;
        reading ??= new CancellationTokenSource();
        var data = await BackgroundWork.Start("creative template \"" + popupName + "\"", token => ReadTemplate(held, folder, popupName, token), reading.Token);
        if (assetBundle is null) throw new InvalidOperationException("the bundle was closed while its template was read");
        return MakeTemplate(data);
    }

    private LiveOpsPopupTemplate MakeTemplate(TemplateData data)
    {
        Texture? art = null;
        if (data.Art is { } image)
        {
            art = Texture.FromImage(image, Path.GetFileNameWithoutExtension(data.Document.Art));
            textures.Add(art);
        }
        return new LiveOpsPopupTemplate(data.Document, art);
    }

    /// <summary>Reads and checks the bundle file and one template of it (background work: touches nothing but its inputs).</summary>
    public static TemplateData ReadFile(string path, string folder, string popupName, CancellationToken token)
    {
        var length = new FileInfo(path).Length;
        if (length > AssetBundleDownloader.MaxBundleBytes)
            throw new InvalidDataException("the bundle is larger than " + AssetBundleDownloader.MaxBundleBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
        var content = File.ReadAllBytes(path);
        token.ThrowIfCancellationRequested();
        AssetBundleDownloader.CheckLimits(content);
        if (!AssetBundle.IsReadableBundle(content, folder, out var refusal)) throw new InvalidDataException("the bundle cannot be opened: " + refusal);
        return ReadTemplate(content, folder, popupName, token);
    }

    /// <summary>The template <paramref name="popupName"/> of a checked bundle and its decoded art; throws with the reason when it has none or it is not one.</summary>
    public static TemplateData ReadTemplate(byte[] bundle, string folder, string popupName, CancellationToken token)
    {
        if (popupName.Length == 0) throw new InvalidDataException("the creative names no template");
        var text = AssetBundle.ReadEntry(bundle, popupName + ".json", LiveOpsPopupDocument.MaxDocumentBytes, out var error)
            ?? throw new InvalidDataException("the bundle has no readable template \"" + popupName + "\": " + error);
        var document = LiveOpsPopupDocument.Parse(popupName, text);
        token.ThrowIfCancellationRequested();
        RgbaImage? art = null;
        if (document.Art is { } artName)
        {
            var image = AssetBundle.ReadEntry(bundle, artName, ImageDecoder.MaxFileBytes, out error)
                ?? throw new InvalidDataException("the bundle has no readable art \"" + artName + "\": " + error);
            art = ImageDecoder.Decode(image, out error) ?? throw new InvalidDataException("the art \"" + artName + "\" is refused: " + error);
        }
        return new TemplateData(bundle, document, art);
    }

    protected override void UnLoadInternal()
    {
        reading?.Cancel();
        reading?.Dispose();
        reading = null;
        foreach (var texture in textures) texture.Destroy();
        textures.Clear();
        assetBundle?.Unload(true);
        assetBundle = null;
        bytes = null;
    }
}
