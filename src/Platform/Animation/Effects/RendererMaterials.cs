using System.Runtime.CompilerServices;
using Platform.UI;

namespace Platform.Rendering;

/// <summary>
/// The materials of renderers and graphics: the shared material (many objects may use one), a renderer's own copy
/// made on first read of <see cref="Material"/>, and a property block.
/// </summary>
public static class RendererMaterials
{
    private sealed class Slot
    {
        public Material[] Shared = [];
        public Material? Own;
        public MaterialPropertyBlock? Block;
    }

    private static readonly ConditionalWeakTable<object, Slot> Slots = new();

    extension(Renderer renderer)
    {
        /// <summary>The material shared with other objects (the first of <see cref="SharedMaterials"/>).</summary>
        public Material? SharedMaterial
        {
            get => Of(renderer).Shared.Length > 0 ? Of(renderer).Shared[0] : null;
            set
            {
                var slot = Of(renderer);
                slot.Shared = value is null ? [] : [value];
                slot.Own = null;
            }
        }

        public Material[] SharedMaterials
        {
            get => Of(renderer).Shared.ToArray();
            set
            {
                Of(renderer).Shared = value?.ToArray() ?? [];
                Of(renderer).Own = null;
            }
        }

        /// <summary>This renderer's own copy of its material, made on first read (changes do not reach other objects).</summary>
        public Material? Material
        {
            get
            {
                var slot = Of(renderer);
                if (slot.Own is not null) return slot.Own;
                if (slot.Shared.Length == 0) return null;
                slot.Own = new Material(slot.Shared[0]);
                slot.Shared = [slot.Own, .. slot.Shared.Skip(1)];
                return slot.Own;
            }
            set
            {
                var slot = Of(renderer);
                slot.Own = value;
                slot.Shared = value is null ? [] : [value, .. slot.Shared.Skip(1)];
            }
        }

        public bool HasPropertyBlock => Of(renderer).Block is { IsEmpty: false };

        /// <summary>Sets (a copy of) the overrides; null removes them.</summary>
        public void SetPropertyBlock(MaterialPropertyBlock? block)
        {
            var slot = Of(renderer);
            if (block is null)
            {
                slot.Block = null;
                return;
            }
            slot.Block ??= new MaterialPropertyBlock();
            slot.Block.CopyFrom(block);
        }

        public void GetPropertyBlock(MaterialPropertyBlock into)
        {
            into.Clear();
            if (Of(renderer).Block is { } b) into.CopyFrom(b);
        }
    }

    extension(Graphic graphic)
    {
        /// <summary>The graphic's material; the shared "UI/Default" one when none was set.</summary>
        public Material Material
        {
            get => Of(graphic).Own ??= DefaultUi.Value;
            set => Of(graphic).Own = value;
        }
    }

    private static readonly Lazy<Material> DefaultUi = new(() => new Material(Shader.Find("UI/Default")!, "Default UI Material"));

    private static Slot Of(object owner) => Slots.GetValue(owner, _ => new Slot());
}
