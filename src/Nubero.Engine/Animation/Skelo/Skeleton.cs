using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>
/// One posable instance of a <see cref="SkeletonData"/>: bones, slots, draw order and skin. An animation state
/// poses it; <see cref="UpdateWorldTransform"/> then computes the world transforms the renderer draws with.
/// </summary>
public sealed class Skeleton
{
    readonly Bone[] bones;
    readonly Slot[] slots;
    internal readonly List<Slot> drawOrder;

    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        bones = new Bone[data.Bones.Count];
        foreach (var bd in data.Bones)
        {
            var parent = bd.Parent == null ? null : bones[bd.Parent.Index];
            var bone = new Bone(bd, this, parent);
            parent?.children.Add(bone);
            bones[bd.Index] = bone;
        }
        slots = new Slot[data.Slots.Count];
        foreach (var sd in data.Slots) slots[sd.Index] = new Slot(sd, bones[sd.Bone.Index], this);
        drawOrder = new List<Slot>(slots);
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => bones;
    public IReadOnlyList<Slot> Slots => slots;
    /// <summary>Slots back to front as drawn now (animations may reorder them).</summary>
    public IReadOnlyList<Slot> DrawOrder => drawOrder;
    public Bone? RootBone => bones.Length > 0 ? bones[0] : null;
    public Skin? Skin { get; private set; }

    /// <summary>Multiplies every slot colour when drawn.</summary>
    public Color Color { get; set; } = Color.white;

    /// <summary>Placement of the root bone in skeleton space; a negative scale flips the drawing.</summary>
    public float X { get; set; }
    public float Y { get; set; }
    public float ScaleX { get; set; } = 1;
    public float ScaleY { get; set; } = 1;

    public Bone? FindBone(string? name)
    {
        if (name == null) return null;
        foreach (var b in bones) if (b.Data.Name == name) return b;
        return null;
    }

    public Slot? FindSlot(string? name)
    {
        if (name == null) return null;
        foreach (var s in slots) if (s.Data.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Switches the skin by name; null or empty selects the default skin alone. Slots showing their setup
    /// attachment pick it up from the new skin. An unknown name logs a warning and keeps the current skin.
    /// </summary>
    public bool SetSkin(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName) || skinName == Data.DefaultSkin?.Name)
        {
            SetSkin((Skin?)null);
            return true;
        }
        var skin = Data.FindSkin(skinName);
        if (skin == null)
        {
            Debug.LogWarning($"[Skelo] 找不到皮肤: {skinName} (骨骼 {Data.Name})");
            return false;
        }
        SetSkin(skin);
        return true;
    }

    public void SetSkin(Skin? skin)
    {
        if (skin == Data.DefaultSkin) skin = null;
        if (skin == Skin) return;
        Skin = skin;
        foreach (var slot in slots)
        {
            var name = slot.Attachment?.Name ?? slot.Data.AttachmentName;
            if (name != null && (slot.Attachment != null || slot.Data.AttachmentName != null))
                slot.Attachment = GetAttachment(slot.Data.Index, name);
        }
    }

    public Attachment? GetAttachment(int slotIndex, string? name)
    {
        if (name == null) return null;
        return Skin?.GetAttachment(slotIndex, name) ?? Data.DefaultSkin?.GetAttachment(slotIndex, name);
    }

    public Attachment? GetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        return slot == null ? null : GetAttachment(slot.Data.Index, attachmentName);
    }

    /// <summary>Shows a named attachment (null hides it) in a slot; false when the slot or attachment is unknown.</summary>
    public bool SetAttachment(string slotName, string? attachmentName)
    {
        var slot = FindSlot(slotName);
        if (slot == null) return false;
        if (attachmentName == null)
        {
            slot.Attachment = null;
            return true;
        }
        var a = GetAttachment(slot.Data.Index, attachmentName);
        if (a == null) return false;
        slot.Attachment = a;
        return true;
    }

    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in bones) b.SetToSetupPose();
    }

    public void SetSlotsToSetupPose()
    {
        drawOrder.Clear();
        drawOrder.AddRange(slots);
        foreach (var s in slots) s.SetToSetupPose();
    }

    /// <summary>Recomputes all world transforms; bones are stored parents first.</summary>
    public void UpdateWorldTransform()
    {
        foreach (var b in bones) b.UpdateWorldTransform();
    }

    internal Vector2 WorldToRoot(Vector2 world)
    {
        float sx = MathF.Abs(ScaleX) < 1e-9f ? 1e-9f : ScaleX, sy = MathF.Abs(ScaleY) < 1e-9f ? 1e-9f : ScaleY;
        return new((world.X - X) / sx, (world.Y - Y) / sy);
    }

    /// <summary>Bounds in skeleton space of every visible attachment; false when nothing is shown.</summary>
    public bool TryGetBounds(out SKRect bounds)
    {
        Span<float> v = stackalloc float[8];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        bool any = false;
        foreach (var slot in drawOrder)
        {
            if (slot.Attachment == null) continue;
            slot.Attachment.ComputeWorldVertices(slot.Bone, v);
            for (int i = 0; i < 8; i += 2)
            {
                minX = MathF.Min(minX, v[i]); maxX = MathF.Max(maxX, v[i]);
                minY = MathF.Min(minY, v[i + 1]); maxY = MathF.Max(maxY, v[i + 1]);
            }
            any = true;
        }
        bounds = any ? new SKRect(minX, minY, maxX, maxY) : SKRect.Empty;
        return any;
    }

    // Pose capture for cross-fading: the state applies the outgoing and incoming animations separately and blends.
    internal void CapturePose(SkeletonPose pose)
    {
        pose.Ensure(bones.Length, slots.Length);
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            pose.bones[i] = new BonePose(b.X, b.Y, b.Rotation, b.ScaleX, b.ScaleY, b.ShearX, b.ShearY);
        }
        for (int i = 0; i < slots.Length; i++)
        {
            pose.colors[i] = slots[i].Color;
            pose.attachments[i] = slots[i].Attachment;
            pose.drawOrder[i] = drawOrder[i].Data.Index;
        }
    }

    internal void RestorePose(SkeletonPose pose)
    {
        for (int i = 0; i < bones.Length; i++) pose.bones[i].WriteTo(bones[i]);
        for (int i = 0; i < slots.Length; i++)
        {
            slots[i].Color = pose.colors[i];
            slots[i].Attachment = pose.attachments[i];
            drawOrder[i] = slots[pose.drawOrder[i]];
        }
    }

    /// <summary>Blends the current pose (the incoming one) with <paramref name="from"/>: t = 0 is from, 1 is now.</summary>
    internal void BlendFrom(SkeletonPose from, float t)
    {
        for (int i = 0; i < bones.Length; i++)
        {
            var b = bones[i];
            var f = from.bones[i];
            b.X = f.X + (b.X - f.X) * t;
            b.Y = f.Y + (b.Y - f.Y) * t;
            b.Rotation = f.Rotation + Mathf.DeltaAngle(f.Rotation, b.Rotation) * t;
            b.ScaleX = f.ScaleX + (b.ScaleX - f.ScaleX) * t;
            b.ScaleY = f.ScaleY + (b.ScaleY - f.ScaleY) * t;
            b.ShearX = f.ShearX + (b.ShearX - f.ShearX) * t;
            b.ShearY = f.ShearY + (b.ShearY - f.ShearY) * t;
        }
        for (int i = 0; i < slots.Length; i++) slots[i].Color = Color.LerpUnclamped(from.colors[i], slots[i].Color, t);
    }
}
