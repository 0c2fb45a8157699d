using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scene;

namespace Tiles;

/// <summary>
/// The hand bar under the board: a row of slots (seven by default) with caps at both ends, a pulse of the whole row
/// when the hand is nearly full, a glow per slot during tutorials, and the world position of each slot for the
/// tile views that fly into it.
/// </summary>
public sealed class HandViewUI : Component
{
    public const int MinSlots = 7;

    /// <summary>The bar's height behind the slots, world units.</summary>
    public const float BarHeight = 190f;

    public static readonly int IsPulsingHash = Animator.StringToHash("IsPulsing");

    private static readonly object Gate = new();
    private static AnimatorController? controller;
    private readonly List<Slot> slots = new();
    private Routine? wave;

    static HandViewUI() => StaticState.Register(() =>
    {
        lock (Gate) controller = null;
    });

    public Animator? Animator { get; set; }

    public int ActiveSlots { get; private set; } = MinSlots;

    public IReadOnlyList<Slot> Slots => slots;

    /// <summary>How far slot positions are moved towards the camera, so hand tiles stand in front of the board.</summary>
    public float ZOffset { get; set; } = 500f;

    public float WaveAnimationDelay { get; set; } = 0.1f;

    /// <summary>Distance between neighbouring slot centres, in world units.</summary>
    public float SlotSpacing { get; set; } = 124f;

    public Sprite? SlotCapSprite { get; set; }

    public Sprite? SlotSprite { get; set; }

    public Sprite? SlotGlowCapSprite { get; set; }

    public Sprite? SlotGlowSprite { get; set; }

    public Transform? TilesParent { get; set; }

    /// <summary>The bar drawn behind the active slots.</summary>
    public SpriteRenderer? Bar { get; set; }

    public bool IsPulsing => Animator?.GetBool(IsPulsingHash) ?? false;

    public bool IsWaveRunning => wave is not null;

    public static AnimatorController Controller
    {
        get
        {
            lock (Gate) return controller ??= BuildController();
        }
    }

    /// <summary>Builds a hand bar of <paramref name="slotCount"/> slots (seven of them active) under <paramref name="parent"/>.</summary>
    public static HandViewUI Create(Transform? parent, int slotCount = 8)
    {
        var art = TileArt.HandBar;
        var go = new GameObject("HandView", parent);
        var hand = go.AddComponent<HandViewUI>();
        var row = new GameObject("Row", go.Transform);
        var bar = new GameObject("Bar", row.Transform).AddComponent<SpriteRenderer>();
        bar.Sprite = art.Bar;
        bar.DrawMode = SpriteDrawMode.Sliced;
        bar.SortingOrder = -50;
        hand.Bar = bar;
        hand.Animator = go.AddComponent<Animator>();
        hand.Animator.Controller = Controller;
        hand.SlotSprite = art.Slot;
        hand.SlotCapSprite = art.SlotCap;
        hand.SlotGlowSprite = art.Glow;
        hand.SlotGlowCapSprite = art.GlowCap;
        for (var i = 0; i < Math.Max(MinSlots, slotCount); i++)
        {
            var slotObject = new GameObject("Slot " + i, row.Transform);
            var slot = slotObject.AddComponent<Slot>();
            var piece = new GameObject("Piece", slotObject.Transform);
            var graphic = new GameObject("Graphic", piece.Transform).AddComponent<SpriteRenderer>();
            graphic.SortingOrder = -40;
            var glow = new GameObject("Glow", slotObject.Transform).AddComponent<SpriteRenderer>();
            glow.SortingOrder = -45;
            glow.GameObject.SetActive(false);
            slot.Graphic = graphic;
            slot.GlowGraphic = glow;
            slot.DefaultSprite = art.Slot;
            slot.DefaultGlowSprite = art.Glow;
            slot.SetSprites(null, null);
            slot.Animator = slotObject.AddComponent<Animator>();
            slot.Animator.Controller = Slot.Controller;
            slotObject.SetActive(i < MinSlots);
            hand.slots.Add(slot);
        }

        // Hand tiles stand in the row, so the pulse beats them with their slots.
        hand.TilesParent = new GameObject("HandTiles", row.Transform).Transform;
        // A full hand, a tile flying in and the three of a match leaving: made room for with the scene.
        hand.TilesParent.EnsureChildCapacity(16);
        hand.SetSlotsCaps();
        hand.ForcePositionSlots();
        return hand;
    }

    /// <summary>Adds or removes slots until <paramref name="value"/> are active, kept within [7, number of slots].</summary>
    public void SetSlotCount(int value)
    {
        var clamped = Math.Clamp(value, MinSlots, Math.Max(MinSlots, slots.Count));
        if (clamped != value) Log.Warning($"The hand bar has {slots.Count} slots and needs at least {MinSlots}; {value} slots asked for, {clamped} shown.");
        while (ActiveSlots < clamped && ActiveSlots < slots.Count) AddSlot();
        while (ActiveSlots > clamped) RemoveSlot();
    }

    public void AddSlot()
    {
        if (ActiveSlots >= slots.Count) return;
        ActiveSlots++;
        slots[ActiveSlots - 1].GameObject.SetActive(true);
        SetSlotsCaps();
        ForcePositionSlots();
    }

    public void RemoveSlot()
    {
        if (ActiveSlots == MinSlots) return;
        ActiveSlots--;
        slots[ActiveSlots].GameObject.SetActive(false);
        SetSlotsCaps();
        ForcePositionSlots();
    }

    public void StartPulse() => Animator?.SetBool(IsPulsingHash, true);

    public void StopPulse() => Animator?.SetBool(IsPulsingHash, false);

    public void StartGlow()
    {
        for (var i = 0; i < ActiveSlots; i++) slots[i].StartGlow();
    }

    public void StopGlow()
    {
        for (var i = 0; i < ActiveSlots; i++) slots[i].StopGlow();
    }

    public void StopAnimation()
    {
        StopGlow();
        StopPulse();
        Animator?.Update(0f);
    }

    public void StartAnimation(SlotAnimations slotAnimation)
    {
        foreach (var slot in slots) slot.StartAnimation(slotAnimation);
    }

    public void StartWaveAnimation(SlotAnimations slotAnimation, float delay)
    {
        if (wave is not null) return;
        wave = StartRoutine(Wave(slotAnimation, delay));
    }

    /// <summary>Lays the active slots out side by side, centred on the hand view, with the bar behind them.</summary>
    public void ForcePositionSlots()
    {
        var left = -(ActiveSlots - 1) * SlotSpacing / 2f;
        for (var i = 0; i < slots.Count; i++) slots[i].Transform.LocalPosition = new Vector3(left + i * SlotSpacing, 0f, 0f);
        if (Bar is { } bar) bar.Size = new Vector2(ActiveSlots * SlotSpacing + 36f, BarHeight);
    }

    /// <summary>Slot i's world point moved towards the camera; past the last active slot the row goes on with its spacing.</summary>
    public Vector3 GetSlotPosition(int slotIndex)
    {
        var forward = Transform.TransformDirection(Vector3.UnitZ);
        if (slotIndex < ActiveSlots) return slots[Math.Max(0, slotIndex)].Transform.Position - forward * ZOffset;
        var last = slots[ActiveSlots - 1].Transform.Position;
        var previous = slots[ActiveSlots - 2].Transform.Position;
        var k = slotIndex - ActiveSlots + 1;
        return last + (last - previous) * k - forward * ZOffset;
    }

    protected override void OnEnable()
    {
        SetSlotsCaps();
        StartAnimation(SlotAnimations.On);
    }

    private void SetSlotsCaps()
    {
        if (slots.Count == 0) return;
        if (slots.Count == 1)
        {
            slots[0].SetSprites(null, null);
            return;
        }

        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].SetSprites(null, null);
            slots[i].SetSpriteRotation(Vector3.Zero);
        }

        slots[0].SetSprites(SlotCapSprite, SlotGlowCapSprite);
        var last = slots[ActiveSlots - 1];
        last.SetSprites(SlotCapSprite, SlotGlowCapSprite);
        last.SetSpriteRotation(new Vector3(0f, 0f, 180f));
    }

    private System.Collections.IEnumerator Wave(SlotAnimations slotAnimation, float delay)
    {
        try
        {
            foreach (var slot in slots)
            {
                slot.StartAnimation(slotAnimation);
                yield return Wait.Seconds(delay);
            }
        }
        finally
        {
            wave = null;
        }
    }

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("HandView");
        c.AddBool("IsPulsing");
        var layer = c.BaseLayer;
        var idle = layer.AddState("Idle", 1f, loop: true, clip: new AnimationClip("HandIdle").Float("Row", "localScale.x", AnimationCurve.Constant(0f, 1f, 1f)).Float("Row", "localScale.y", AnimationCurve.Constant(0f, 1f, 1f)));
        layer.DefaultState = idle;
        var beat = AnimationCurve.Polyline((0f, 1f), (0.15f, 1.045f), (0.35f, 1f), (0.7f, 1f));
        var pulsing = layer.AddState("Pulsing", 0.7f, loop: true, clip: new AnimationClip("HandPulse").Float("Row", "localScale.x", beat).Float("Row", "localScale.y", beat));
        idle.AddTransition(pulsing).WhenBool("IsPulsing", true);
        pulsing.AddTransition(idle).WhenBool("IsPulsing", false);
        return c;
    }
}
