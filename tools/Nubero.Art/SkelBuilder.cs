/*
 * Collects bones, slots, skins and animations as JSON nodes through chained calls and serialises
 * them at the end. The constructor makes the default skin first, so it leads the skin list. Bone,
 * Slot, Att and Anim then fill the shared nodes, and ToJson hangs those on the root. A bone must
 * be added before any slot that names it.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nubero.Art;

/// <summary>Writes skeleton JSON in our format from code, so the art is authored (and reviewed) as C#.</summary>
internal sealed class SkelBuilder
{
    readonly JsonObject root = new();
    readonly JsonArray bones = new();
    readonly JsonArray slots = new();
    readonly List<(string name, JsonObject skin)> skins = new();
    readonly JsonObject animations = new();
    readonly HashSet<string> boneNames = new();

    public SkelBuilder(string name, float width, float height)
    {
        root["name"] = name;
        root["width"] = width;
        root["height"] = height;
        Skin("default");
    }

    /// <summary>
    /// Offsets of 0 and scales of 1 are left out, so a reader of the JSON must assume those
    /// defaults. The test uses the unrounded value: 0.0001 is still written, as 0.
    /// </summary>
    public SkelBuilder Bone(string name, string? parent, float x = 0, float y = 0, float rotation = 0, float scaleX = 1, float scaleY = 1)
    {
        var b = new JsonObject { ["name"] = name };
        if (parent != null) b["parent"] = parent;
        if (x != 0) b["x"] = R(x);
        if (y != 0) b["y"] = R(y);
        if (rotation != 0) b["rotation"] = R(rotation);
        if (scaleX != 1) b["scaleX"] = R(scaleX);
        if (scaleY != 1) b["scaleY"] = R(scaleY);
        bones.Add(b);
        boneNames.Add(name);
        return this;
    }

    public SkelBuilder Slot(string name, string bone, string? attachment, string? color = null)
    {
        if (!boneNames.Contains(bone)) throw new InvalidOperationException("unknown bone " + bone);
        var s = new JsonObject { ["name"] = name, ["bone"] = bone };
        if (attachment != null) s["attachment"] = attachment;
        if (color != null) s["color"] = color;
        slots.Add(s);
        return this;
    }

    JsonObject Skin(string name)
    {
        // With no match, Find returns a default tuple whose skin is null, hence the null test on
        // the next line.
        var found = skins.Find(s => s.name == name);
        if (found.skin != null) return found.skin;
        var skin = new JsonObject { ["name"] = name, ["attachments"] = new JsonObject() };
        skins.Add((name, skin));
        return skin;
    }

    /// <summary>A vector attachment in a skin (default unless named), offset in its bone's space.</summary>
    public SkelBuilder Att(string slot, string name, IEnumerable<JsonObject> shapes, float x = 0, float y = 0, float rotation = 0,
        float scaleX = 1, float scaleY = 1, string skin = "default")
    {
        var atts = (JsonObject)Skin(skin)["attachments"]!;
        if (atts[slot] is not JsonObject perSlot) atts[slot] = perSlot = new JsonObject();
        var a = new JsonObject();
        if (x != 0) a["x"] = R(x);
        if (y != 0) a["y"] = R(y);
        if (rotation != 0) a["rotation"] = R(rotation);
        if (scaleX != 1) a["scaleX"] = R(scaleX);
        if (scaleY != 1) a["scaleY"] = R(scaleY);
        // A JsonNode can have only one parent, so the shapes are cloned; the caller may then reuse
        // the same shapes in several attachments.
        a["shapes"] = new JsonArray(shapes.Select(s => s.DeepClone()).ToArray());
        perSlot[name] = a;
        return this;
    }

    /// <summary>
    /// Creates the skin if needed. A second call replaces the whole map, and a colour listed twice
    /// keeps its last target.
    /// </summary>
    public SkelBuilder Recolor(string skin, params (string from, string to)[] map)
    {
        var s = Skin(skin);
        var rc = new JsonObject();
        foreach (var (f, t) in map) rc[f] = t;
        s["recolor"] = rc;
        return this;
    }

    public SkelBuilder DeclareSkin(string skin)
    {
        Skin(skin);
        return this;
    }

    /// <summary>
    /// The node is registered before it has any keys. Callers never hand the builder back, so its
    /// Json must be the node it goes on filling. Reusing a name replaces the earlier animation.
    /// </summary>
    public AnimBuilder Anim(string name, float duration)
    {
        var a = new AnimBuilder(duration);
        animations[name] = a.Json;
        return a;
    }

    public IEnumerable<string> AnimationNames => animations.Select(kv => kv.Key);

    /// <summary>Registers a copy of an animation under another name (for names the app asks for on either mascot).</summary>
    public void Alias(string alias, string of) => animations[alias] = animations[of]!.DeepClone();

    /// <summary>
    /// Call once per builder: each skin gets its parent array here, and a node that has a parent
    /// can't be added to another.
    /// </summary>
    public string ToJson()
    {
        root["bones"] = bones;
        root["slots"] = slots;
        var arr = new JsonArray();
        foreach (var (_, s) in skins) arr.Add(s);
        root["skins"] = arr;
        root["animations"] = animations;
        // The line break falls between sibling objects, where JSON allows whitespace, so the
        // output compares line by line.
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = false }).Replace("},{", "},\n{") + "\n";
    }

    /// <summary>
    /// Rounding as a double keeps the text short: 0.1f is written as 0.1, not as 0.10000000149.
    /// </summary>
    internal static JsonNode R(float v) => JsonValue.Create(Math.Round((double)v, 3))!;
}
