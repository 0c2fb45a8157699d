/*
 * Exercises how shaders, materials and renderers share state. One test registers a shader in the
 * static name table, then rebinds a material whose own shader has the same name but no properties.
 * The other gives two sprite renderers one shared material and checks that colouring one leaves
 * the other alone. Because the shader table outlives a test, the registration is undone in a
 * finally block.
 */
using Platform.Rendering;
using Platform.Scene;
using Platform.Testing;
using Xunit;

namespace Platform.Tests;

public class AnimEffectsTests
{
    [Fact]
    public void MaterialsReadShaderDefaultsAndRebindToTheBuiltInShaderByName()
    {
        var builtIn = new Shader("Tiles/Test Body").WithTexture("_IconTexture").WithColor("_Color", Color.White).WithFloat("_Glow", 0.5f);
        Shader.Register(builtIn);
        try
        {
            Assert.Same(builtIn, Shader.Find("Tiles/Test Body"));
            Assert.Null(Shader.Find("Tiles/Nothing"));
            Assert.Equal(Shader.PropertyToID("_Color"), Shader.PropertyToID("_Color"));

            // Same name as the registered shader but a separate, empty instance, so _IconTexture
            // is missing until RebindShader looks the name up.
            var downloaded = new Material(new Shader("Tiles/Test Body"));
            downloaded.SetFloat("_Glow", 2f);
            Assert.False(downloaded.HasProperty("_IconTexture"));
            Assert.True(downloaded.RebindShader());
            Assert.Same(builtIn, downloaded.Shader);
            Assert.True(downloaded.HasProperty("_IconTexture"));
            // A value set before the rebind survives it: 2 stays in place of the shader's 0.5. The
            // colour was not set, so it comes from the shader's white default.
            Assert.Equal(2f, downloaded.GetFloat("_Glow"));
            Assert.Equal(Color.White, downloaded.Color);

            var orphan = new Material(new Shader("Tiles/Nothing"));
            var before = orphan.Shader;
            Assert.False(orphan.RebindShader());
            Assert.Same(before, orphan.Shader);
        }
        finally
        {
            Shader.Unregister("Tiles/Test Body");
        }
        Assert.Null(Shader.Find("Tiles/Test Body"));
        Assert.NotNull(Shader.Find("UI/Default"));
    }

    [Fact]
    public void ARenderersOwnMaterialIsACopyAndPropertyBlocksOverrideWithoutOne()
    {
        using var host = new TestHost();
        var shared = new Material(Shader.Find("Sprites/Default")!, "shared");
        var a = new GameObject("a").AddComponent<SpriteRenderer>();
        var b = new GameObject("b").AddComponent<SpriteRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material gives this renderer its own copy and also makes that copy its
        // SharedMaterial, which is why the NotSame check below holds.
        a.Material!.Color = Color.Red;
        Assert.Equal(Color.Red, a.Material!.Color);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.NotSame(shared, a.SharedMaterial);

        var block = new MaterialPropertyBlock();
        block.SetFloat("_Appear01", 0f);
        b.SetPropertyBlock(block);
        Assert.True(b.HasPropertyBlock);
        var read = new MaterialPropertyBlock();
        b.GetPropertyBlock(read);
        Assert.True(read.HasProperty("_Appear01"));
        // Passing null removes the block, so HasPropertyBlock turns false again.
        b.SetPropertyBlock(null);
        Assert.False(b.HasPropertyBlock);
    }
}
