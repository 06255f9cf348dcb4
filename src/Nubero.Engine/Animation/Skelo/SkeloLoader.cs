/*
 * Turns skeleton JSON into a SkeletonData, with region pictures taken from an atlas when there is
 * one. LoadAsset goes through the shared cache to LoadFolder, which picks a JSON file for
 * LoadFile, which finds the atlas and hands the text to LoadJson. LoadJson runs one Reader per
 * document. Reader works in a fixed order (bones, slots, skins, events, animations), because later
 * sections look up by name what earlier ones added. It reports bad data by throwing, and LoadJson
 * turns that into the warning and the null.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using SkiaSharp;

namespace Nubero.Engine.Skelo;

/// <summary>
/// Reads skeleton data from our JSON format (see assets/skelo/FORMAT.md): from text, from a file, from a folder
/// holding one "*.json" and optionally one "*.atlas.txt", or by name from the shipped assets. Positions and
/// sizes are multiplied by <c>scale</c> (0.01 turns pixels into world units). Bad data logs a warning and
/// yields null.
/// </summary>
public static class SkeloLoader
{
    // One entry per shipped skeleton and scale: whoever asks first (a preload on a worker, or the main thread) reads
    // it, and a second asker waits for that read instead of reading again.
    static readonly ConcurrentDictionary<(string, float), Lazy<SkeletonData?>> assetCache = new();
    /// <summary>
    /// Null until the root is first read or set; the folder search then runs and its result is
    /// kept, even when it is only the fallback path.
    /// </summary>
    static string? assetsRoot;

    /// <summary>Folder holding one sub-folder per shipped skeleton; found next to the program or above it.</summary>
    public static string AssetsRoot
    {
        get => assetsRoot ??= FindAssetsRoot();
        set
        {
            assetsRoot = value;
            // Cache keys hold the name and scale but not the folder, so entries read under the old
            // root would otherwise still be returned. Skeletons already handed out are not
            // touched.
            assetCache.Clear();
        }
    }

    /// <summary>A shipped skeleton by folder name ("tuvel", "marra", "giftbox", "boss" ...), shared and cached.</summary>
    public static SkeletonData? LoadAsset(string name, float scale = 1)
    {
        // The name must be a single folder directly under AssetsRoot. Separators and ".." are
        // refused because Path.Combine would let them lead elsewhere.
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains(".."))
        {
            Debug.LogWarning($"[Skelo] 无效的骨骼资源名: {name}");
            return null;
        }
        // Scale is part of the key because it is multiplied into the data while reading: "boss" at
        // 1 and "boss" at 0.01 are two separate SkeletonData objects.
        var key = (name, scale);
        // GetOrAdd may call its factory on two threads at once, but it stores and returns a single
        // Lazy, and that Lazy runs LoadFolder once. Caching the SkeletonData directly would allow
        // duplicate reads.
        var entry = assetCache.GetOrAdd(key, k => new Lazy<SkeletonData?>(() => LoadFolder(Path.Combine(AssetsRoot, k.Item1), k.Item2)));
        // Blocks while another thread is still reading this entry. The removal below matches the
        // Lazy as well as the key, so it cannot drop a newer entry that a retry has stored
        // meanwhile.
        var data = entry.Value;
        // A skeleton that could not be read is tried again by the next asker, as before it was cached.
        if (data == null) assetCache.TryRemove(new KeyValuePair<(string, float), Lazy<SkeletonData?>>(key, entry));
        return data;
    }

    /// <summary>
    /// Starts reading shipped skeletons on worker threads, so a scene that shows them at start finds them read (or
    /// waits only for the rest of the read) instead of parsing them on the main thread before its first frame.
    /// </summary>
    public static void Preload(params string[] names)
    {
        // The result is dropped here and stays in the cache. Only scale 1 is read ahead, so a
        // later LoadAsset with another scale still does its own read.
        foreach (var name in names)
            ThreadPool.QueueUserWorkItem(static n => LoadAsset(n), name, preferLocal: false);
    }

    /// <summary>Loads the first "*.json" of a folder (path or "file://" URI) with the folder's "*.atlas.txt" if any.</summary>
    public static SkeletonData? LoadFolder(string folder, float scale = 1)
    {
        var path = ToLocalPath(folder);
        if (!Directory.Exists(path))
        {
            Debug.LogWarning($"[Skelo] 骨骼文件夹不存在: {folder}");
            return null;
        }
        // GetFiles promises no order, so the ordinal sort makes the choice repeatable: with
        // "a.json" and "b.json", "a.json" is taken.
        var json = Directory.GetFiles(path, "*.json").Order(StringComparer.Ordinal).FirstOrDefault();
        if (json == null)
        {
            Debug.LogWarning($"[Skelo] 文件夹中没有骨骼数据: {folder}");
            return null;
        }
        return LoadFile(json, scale);
    }

    /// <summary>Loads a JSON file; an atlas named like it ("x.atlas.txt" for "x.json") or the folder's only one is used.</summary>
    public static SkeletonData? LoadFile(string jsonPath, float scale = 1)
    {
        string text;
        var path = ToLocalPath(jsonPath);
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogWarning($"[Skelo] 无法读取骨骼数据: {jsonPath}: {e.Message}");
            return null;
        }
        // The full path is taken first, because a bare "x.json" has no directory part of its own.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        var stem = Path.GetFileNameWithoutExtension(path);
        var atlasPath = Path.Combine(folder, stem + ".atlas.txt");
        if (!File.Exists(atlasPath))
        {
            // Without a matching name, an atlas is used only if it is the single one in the
            // folder. With two or more the choice would be a guess, so none is used.
            var all = Directory.GetFiles(folder, "*.atlas.txt");
            atlasPath = all.Length == 1 ? all[0] : "";
        }
        // A missing or unreadable atlas does not stop the load here. A skeleton with only vector
        // attachments still loads; one with a region attachment fails later, in ReadAttachment.
        var atlas = atlasPath.Length > 0 ? SkeloAtlas.Load(atlasPath) : null;
        // The file's stem is only a fallback name, used when the JSON root has no "name" string.
        return LoadJson(text, atlas, scale, stem);
    }

    /// <summary>Parses skeleton JSON held in memory; region attachments need <paramref name="atlas"/>.</summary>
    public static SkeletonData? LoadJson(string json, SkeloAtlas? atlas = null, float scale = 1, string? name = null)
    {
        try
        {
            // JsonElement values are valid only until the document is disposed, so Reader must
            // copy out everything it keeps. This is why its lazy queries end in ToArray or ToList
            // before being stored.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return new Reader(atlas, scale).Read(doc.RootElement, name);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException or ArgumentException)
        {
            // Besides Reader's own FormatException, this covers what JsonElement throws when a
            // value has the wrong kind, such as GetString on a number. One bad value rejects the
            // whole skeleton; no partial data is returned.
            Debug.LogWarning($"[Skelo] 骨骼数据解析失败: {name ?? "?"}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Uri.LocalPath also undoes escapes, so "%20" in a file URI becomes a space. An address
    /// without that prefix, or one Uri cannot parse, comes back unchanged.
    /// </summary>
    internal static string ToLocalPath(string address)
    {
        if (address.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(address, UriKind.Absolute, out var uri))
            return uri.LocalPath;
        return address;
    }

    static string FindAssetsRoot()
    {
        // Climbs from the program's folder to the drive root and stops at the first
        // "assets/skelo". A program in "/repo/bin/Debug" finds "/repo/assets/skelo" on the third
        // step.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "skelo");
            if (Directory.Exists(candidate)) return candidate;
        }
        // This folder does not exist either when the loop found nothing, so LoadFolder will log it
        // as missing.
        return Path.Combine(AppContext.BaseDirectory, "assets", "skelo");
    }

    /// <summary>
    /// Accepts six or eight hex digits with or without '#', alpha last. "#FF800040" gives red 255,
    /// green 128, blue 0, alpha 64; six digits give an opaque colour. On failure it returns false
    /// and leaves white in the out value.
    /// </summary>
    internal static bool TryParseColor(string? text, out SKColor color)
    {
        color = SKColors.White;
        if (string.IsNullOrEmpty(text)) return false;
        var s = text[0] == '#' ? text[1..] : text;
        // The length test is needed because TryParse alone would also accept shorter numbers, such
        // as "FFF".
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        color = s.Length == 6 ? new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v) : new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>
    /// Serves one document: Read fills the data field, and the instance methods then use it for
    /// lookups. Errors are thrown, not logged, so that LoadJson reports them in one place.
    /// </summary>
    sealed class Reader(SkeloAtlas? atlas, float scale)
    {
        /// <summary>
        /// Set at the start of Read, before any method that uses it is called.
        /// </summary>
        SkeletonData data = null!;

        public SkeletonData Read(JsonElement root, string? fallbackName)
        {
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("根节点必须是对象");
            data = new SkeletonData(Str(root, "name") ?? fallbackName ?? "skeleton")
            {
                Width = Num(root, "width") * scale,
                Height = Num(root, "height") * scale,
            };
            foreach (var b in Arr(root, "bones"))
            {
                var name = Req(b, "name");
                var parentName = Str(b, "parent");
                BoneData? parent = null;
                // FindBone sees only bones already added, so a parent must be listed before its
                // children. That gives each parent a lower index than its child and rules out
                // cycles, including a bone that names itself.
                if (parentName != null && (parent = data.FindBone(parentName)) == null) throw new FormatException($"骨骼 {name} 的父骨骼 {parentName} 未定义");
                if (data.FindBone(name) != null) throw new FormatException($"骨骼重名: {name}");
                // The index is the bone's position in the list, which timelines refer to later.
                // Only lengths and positions take the loader scale: x 50 at 0.01 becomes 0.5,
                // while angles and scale factors stay as written.
                data.Bones.Add(new BoneData(data.Bones.Count, name, parent)
                {
                    Length = Num(b, "length") * scale,
                    X = Num(b, "x") * scale,
                    Y = Num(b, "y") * scale,
                    Rotation = Num(b, "rotation"),
                    ScaleX = Num(b, "scaleX", 1),
                    ScaleY = Num(b, "scaleY", 1),
                    ShearX = Num(b, "shearX"),
                    ShearY = Num(b, "shearY"),
                });
            }
            if (data.Bones.Count == 0) throw new FormatException("没有骨骼");
            foreach (var s in Arr(root, "slots"))
            {
                var name = Req(s, "name");
                var bone = data.FindBone(Req(s, "bone")) ?? throw new FormatException($"插槽 {name} 的骨骼未定义");
                if (data.FindSlot(name) != null) throw new FormatException($"插槽重名: {name}");
                // The file order sets the slot index, which skins, timelines and draw orders use.
                // The attachment name is stored unchecked, since the skins have not been read yet.
                data.Slots.Add(new SlotData(data.Slots.Count, name, bone)
                {
                    Color = ColorOf(Str(s, "color"), Color.white),
                    AttachmentName = Str(s, "attachment"),
                });
            }
            ReadSkins(root);
            if (root.TryGetProperty("events", out var evs) && evs.ValueKind == JsonValueKind.Object)
            {
                foreach (var ev in evs.EnumerateObject())
                {
                    // A name declared twice keeps the last declaration. The int is read as a float
                    // and cast, so 2.9 becomes 2, and whole numbers above 16,777,216 may be
                    // rounded.
                    data.Events[ev.Name] = new EventData(ev.Name)
                    {
                        Int = (int)Num(ev.Value, "int"),
                        Float = Num(ev.Value, "float"),
                        String = Str(ev.Value, "string") ?? "",
                    };
                }
            }
            if (root.TryGetProperty("animations", out var anims) && anims.ValueKind == JsonValueKind.Object)
            {
                // Runs after the events section so that event keys find their declarations. An
                // animation name that occurs twice keeps the later one, through AddAnimation.
                foreach (var a in anims.EnumerateObject()) data.AddAnimation(ReadAnimation(a.Name, a.Value));
            }
            return data;
        }

        void ReadSkins(JsonElement root)
        {
            // Recolouring waits until all skins are read, because the default skin it copies from
            // may be listed after the skin that recolours it.
            var recolors = new List<(Skin skin, Dictionary<SKColor, SKColor> map)>();
            foreach (var sk in Arr(root, "skins"))
            {
                var skin = new Skin(Req(sk, "name"));
                if (sk.TryGetProperty("attachments", out var slots) && slots.ValueKind == JsonValueKind.Object)
                {
                    foreach (var slotProp in slots.EnumerateObject())
                    {
                        var slot = data.FindSlot(slotProp.Name) ?? throw new FormatException($"皮肤 {skin.Name} 引用了未定义的插槽 {slotProp.Name}");
                        foreach (var att in slotProp.Value.EnumerateObject())
                            skin.SetAttachment(slot.Index, att.Name, ReadAttachment(att.Name, att.Value));
                    }
                }
                if (sk.TryGetProperty("recolor", out var rc) && rc.ValueKind == JsonValueKind.Object)
                {
                    var map = new Dictionary<SKColor, SKColor>();
                    foreach (var p in rc.EnumerateObject())
                    {
                        // Source colours are stored with alpha 255, so "#FF0000" and "#FF000080"
                        // are the same key and the later one wins. The target colour keeps its own
                        // alpha.
                        if (TryParseColor(p.Name, out var from) && TryParseColor(p.Value.GetString(), out var to)) map[from.WithAlpha(255)] = to;
                        else throw new FormatException($"皮肤 {skin.Name} 的换色格式错误: {p.Name}");
                    }
                    recolors.Add((skin, map));
                }
                if (data.FindSkin(skin.Name) != null) throw new FormatException($"皮肤重名: {skin.Name}");
                data.Skins.Add(skin);
                if (skin.Name == "default") data.DefaultSkin = skin;
            }
            // A skin named "default" is preferred wherever it is listed; otherwise the first skin
            // serves. With no skins it stays null.
            data.DefaultSkin ??= data.Skins.FirstOrDefault();
            // A recolouring skin gets a recoloured copy of each default attachment it does not define itself.
            if (data.DefaultSkin == null) return;
            foreach (var (skin, map) in recolors)
            {
                // Region attachments are passed over, as are vector ones that use none of the
                // mapped colours. The skin gets no entry for those.
                foreach (var (slot, name, att) in data.DefaultSkin.Entries.ToList())
                {
                    if (skin.GetAttachment(slot, name) == null && att is VectorAttachment v && v.UsesAny(map))
                        skin.SetAttachment(slot, name, v.Recolored(map));
                }
            }
        }

        Attachment ReadAttachment(string name, JsonElement e)
        {
            // A missing type means vector, but an unknown one is an error.
            var type = Str(e, "type") ?? "vector";
            Attachment att;
            if (type == "region")
            {
                var regionName = Str(e, "region") ?? name;
                // A null atlas and an unknown region name end in the same exception, which rejects
                // the whole skeleton.
                var region = atlas?.FindRegion(regionName) ?? throw new FormatException($"图集中没有区域 {regionName}");
                // Width and height default to the region's pixel size before scaling, so a region
                // 200 pixels wide at scale 0.01 becomes 2 units wide. As the size already carries
                // the loader scale, ScaleX and ScaleY must not take it again.
                att = new RegionAttachment(name, region, Num(e, "width", region.Bounds.Width) * scale, Num(e, "height", region.Bounds.Height) * scale)
                {
                    Color = ColorOf(Str(e, "color"), Color.white),
                };
                att.ScaleX = Num(e, "scaleX", 1);
                att.ScaleY = Num(e, "scaleY", 1);
            }
            else if (type == "vector")
            {
                var shapes = Arr(e, "shapes").Select(ReadShape).ToArray();
                // Shapes keep the units of the file, so the loader scale goes into the
                // attachment's own scale instead: scaleX 2 at 0.01 is stored as 0.02.
                att = new VectorAttachment(name, shapes)
                {
                    ScaleX = Num(e, "scaleX", 1) * scale,
                    ScaleY = Num(e, "scaleY", 1) * scale,
                };
            }
            else throw new FormatException($"未知的附件类型 {type}");
            att.X = Num(e, "x") * scale;
            att.Y = Num(e, "y") * scale;
            att.Rotation = Num(e, "rotation");
            return att;
        }

        static VectorShape ReadShape(JsonElement e)
        {
            var path = new SKPath();
            // The first usable geometry wins, in the order path, circle, ellipse, rect. An array
            // of the wrong length counts as absent and falls through to the next test. An ellipse
            // is centre and radii: [10, 20, 5, 8] covers x 5 to 15 and y 12 to 28.
            if (Str(e, "path") is { } svg)
            {
                path = SKPath.ParseSvgPathData(svg) ?? throw new FormatException($"路径格式错误: {svg}");
            }
            else if (Floats(e, "circle") is { Length: 3 } c) path.AddCircle(c[0], c[1], c[2]);
            else if (Floats(e, "ellipse") is { Length: 4 } el) path.AddOval(new SKRect(el[0] - el[2], el[1] - el[3], el[0] + el[2], el[1] + el[3]));
            else if (Floats(e, "rect") is { Length: 4 or 5 } r)
            {
                var rect = SKRect.Create(r[0], r[1], r[2], r[3]);
                // The optional fifth number is the corner radius, used for both axes.
                if (r.Length == 5) path.AddRoundRect(rect, r[4], r[4]); else path.AddRect(rect);
            }
            else throw new FormatException("形状缺少几何 (path/circle/ellipse/rect)");
            ShapeFill? fill = null;
            if (e.TryGetProperty("fill", out var f)) fill = ReadFill(f);
            SKColor? stroke = null;
            if (Str(e, "stroke") is { } sc)
            {
                if (!TryParseColor(sc, out var col)) throw new FormatException($"颜色格式错误: {sc}");
                stroke = col;
            }
            // Unknown cap and join names fall back to butt and miter, unlike most other unknown
            // words here, which throw.
            var cap = Str(e, "cap") switch { "round" => SKStrokeCap.Round, "square" => SKStrokeCap.Square, _ => SKStrokeCap.Butt };
            var join = Str(e, "join") switch { "round" => SKStrokeJoin.Round, "bevel" => SKStrokeJoin.Bevel, _ => SKStrokeJoin.Miter };
            return new VectorShape(path, fill, stroke, Num(e, "width", 1), cap, join, Math.Clamp(Num(e, "alpha", 1), 0, 1), Math.Max(0, Num(e, "blur")));
        }

        /// <summary>
        /// A string is a solid colour. Anything else is read as a gradient object whose stops are
        /// pairs, such as [0, "#FFFFFF"] and [1, "#000000"].
        /// </summary>
        static ShapeFill ReadFill(JsonElement f)
        {
            if (f.ValueKind == JsonValueKind.String)
            {
                if (!TryParseColor(f.GetString(), out var c)) throw new FormatException($"颜色格式错误: {f.GetString()}");
                return ShapeFill.Solid(c);
            }
            var stops = Arr(f, "stops").ToArray();
            if (stops.Length < 2) throw new FormatException("渐变至少需要两个色标");
            var colors = new SKColor[stops.Length];
            var positions = new float[stops.Length];
            for (int i = 0; i < stops.Length; i++)
            {
                positions[i] = stops[i][0].GetSingle();
                if (!TryParseColor(stops[i][1].GetString(), out colors[i])) throw new FormatException("色标颜色格式错误");
            }
            // Linear takes the start and end points, radial the centre and radius. If both are
            // present and well formed, linear wins.
            if (Floats(f, "linear") is { Length: 4 } l) return ShapeFill.Linear(new SKPoint(l[0], l[1]), new SKPoint(l[2], l[3]), colors, positions);
            if (Floats(f, "radial") is { Length: 3 } r) return ShapeFill.RadialGradient(new SKPoint(r[0], r[1]), r[2], colors, positions);
            throw new FormatException("渐变需要 linear 或 radial");
        }

        Animation ReadAnimation(string name, JsonElement a)
        {
            var timelines = new List<Timeline>();
            // The declared duration is only a lower limit. It is raised at the end to the latest
            // timeline or event: a declared 1 with a key at 1.5 gives 1.5, while a declared 2
            // stays 2.
            float duration = Num(a, "duration");
            if (a.TryGetProperty("bones", out var bones) && bones.ValueKind == JsonValueKind.Object)
            {
                foreach (var bp in bones.EnumerateObject())
                {
                    var bone = data.FindBone(bp.Name) ?? throw new FormatException($"动画 {name} 引用了未定义的骨骼 {bp.Name}");
                    foreach (var tp in bp.Value.EnumerateObject())
                    {
                        var prop = tp.Name switch
                        {
                            "rotate" => BoneProperty.Rotate,
                            "translate" => BoneProperty.Translate,
                            "scale" => BoneProperty.Scale,
                            "shear" => BoneProperty.Shear,
                            _ => throw new FormatException($"动画 {name} 中未知的骨骼属性 {tp.Name}"),
                        };
                        var keys = Keys(tp.Value);
                        var tl = new BoneTimeline(bone.Index, prop, keys.Select(k => Num(k, "time")).ToArray());
                        for (int i = 0; i < keys.Length; i++)
                        {
                            var k = keys[i];
                            // A value left out becomes the neutral one, which is 1 for scale and 0
                            // for the rest: a scale key with only x 2 stores (2, 1). Translate is
                            // the only property in length units, so it alone takes the loader
                            // scale.
                            if (prop == BoneProperty.Rotate) tl.SetKey(i, Num(k, "value"), 0);
                            else if (prop == BoneProperty.Scale) tl.SetKey(i, Num(k, "x", 1), Num(k, "y", 1));
                            else if (prop == BoneProperty.Translate) tl.SetKey(i, Num(k, "x") * scale, Num(k, "y") * scale);
                            else tl.SetKey(i, Num(k, "x"), Num(k, "y"));
                            ReadCurve(tl.Curves, i, k);
                        }
                        timelines.Add(tl);
                    }
                }
            }
            if (a.TryGetProperty("slots", out var slots) && slots.ValueKind == JsonValueKind.Object)
            {
                foreach (var sp in slots.EnumerateObject())
                {
                    var slot = data.FindSlot(sp.Name) ?? throw new FormatException($"动画 {name} 引用了未定义的插槽 {sp.Name}");
                    foreach (var tp in sp.Value.EnumerateObject())
                    {
                        var keys = Keys(tp.Value);
                        var times = keys.Select(k => Num(k, "time")).ToArray();
                        if (tp.Name == "attachment")
                        {
                            var tl = new AttachmentTimeline(slot.Index, times);
                            // A key whose name is missing or null stores null, not an error. No
                            // curve is read, because names cannot be blended.
                            for (int i = 0; i < keys.Length; i++) tl.SetKey(i, Str(keys[i], "name"));
                            timelines.Add(tl);
                        }
                        else if (tp.Name == "color")
                        {
                            var tl = new ColorTimeline(slot.Index, times);
                            for (int i = 0; i < keys.Length; i++)
                            {
                                tl.SetKey(i, ColorOf(Str(keys[i], "color"), Color.white));
                                ReadCurve(tl.Curves, i, keys[i]);
                            }
                            timelines.Add(tl);
                        }
                        else throw new FormatException($"动画 {name} 中未知的插槽属性 {tp.Name}");
                    }
                }
            }
            if (a.TryGetProperty("drawOrder", out var order) && order.ValueKind == JsonValueKind.Array)
            {
                var keys = Keys(order);
                var tl = new DrawOrderTimeline(keys.Select(k => Num(k, "time")).ToArray());
                for (int i = 0; i < keys.Length; i++)
                {
                    // A key without an order array stores null, whereas an empty array stores a
                    // full list in setup order.
                    if (!keys[i].TryGetProperty("order", out var o) || o.ValueKind != JsonValueKind.Array)
                    {
                        tl.SetKey(i, null);
                        continue;
                    }
                    // Names become slot indices, and the step below makes them a complete list
                    // with each slot once. With four slots, listing 2, 0, 2 gives 2, 0, 1, 3.
                    var listed = o.EnumerateArray().Select(x => data.FindSlot(x.GetString() ?? "")?.Index ?? throw new FormatException($"动画 {name} 的绘制顺序引用了未定义的插槽")).ToList();
                    // Slots left out keep their setup order after the listed ones.
                    var full = listed.Distinct().Concat(data.Slots.Select(s => s.Index).Where(ix => !listed.Contains(ix))).ToArray();
                    tl.SetKey(i, full);
                }
                timelines.Add(tl);
            }
            var events = new List<SkeloEvent>();
            foreach (var ev in Arr(a, "events"))
            {
                var evName = Req(ev, "name");
                // An event used without a declaration is declared here with default payload, and
                // later animations using the name share that EventData.
                if (!data.Events.TryGetValue(evName, out var ed)) data.Events[evName] = ed = new EventData(evName);
                var se = new SkeloEvent(ed, Num(ev, "time"));
                // The SkeloEvent constructor has copied the declared payload, so a value is
                // replaced only if the key carries one. With a declared int of 5, a key without
                // "int" keeps 5.
                if (ev.TryGetProperty("int", out _)) se.Int = (int)Num(ev, "int");
                if (ev.TryGetProperty("float", out _)) se.Float = Num(ev, "float");
                if (Str(ev, "string") is { } s) se.String = s;
                events.Add(se);
            }
            // Unlike timeline keys, events may be listed in any order. This sort does not preserve
            // the listed order of events with equal times.
            events.Sort((x, y) => x.Time.CompareTo(y.Time));
            foreach (var t in timelines) duration = Math.Max(duration, t.Duration);
            foreach (var e in events) duration = Math.Max(duration, e.Time);
            return new Animation(name, timelines, events.ToArray(), duration);
        }

        static JsonElement[] Keys(JsonElement arr)
        {
            if (arr.ValueKind != JsonValueKind.Array) throw new FormatException("关键帧必须是数组");
            var keys = arr.EnumerateArray().ToArray();
            for (int i = 1; i < keys.Length; i++)
            {
                // Equal times are allowed and only a step back is refused: 0, 0.5, 0.5 passes. A
                // missing time counts as 0, so it fails after a positive one.
                if (Num(keys[i], "time") < Num(keys[i - 1], "time")) throw new FormatException("关键帧时间必须递增");
            }
            return keys;
        }

        static void ReadCurve(KeyCurves curves, int key, JsonElement k)
        {
            // Without a "curve" property the key keeps whatever KeyCurves started with. A curve
            // that is present but null is an error.
            if (!k.TryGetProperty("curve", out var c)) return;
            if (c.ValueKind == JsonValueKind.String)
            {
                switch (c.GetString())
                {
                    case "stepped": curves.SetStepped(key); break;
                    case "linear": curves.SetLinear(key); break;
                    default: throw new FormatException($"未知的曲线 {c.GetString()}");
                }
            }
            else if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 4)
            {
                var v = c.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                curves.SetBezier(key, v[0], v[1], v[2], v[3]);
            }
            else throw new FormatException("曲线必须是 \"linear\"、\"stepped\" 或四个数");
        }

        /// <summary>
        /// The fallback covers only missing text; malformed text throws. Bytes become fractions of
        /// 255, so 128 is stored as about 0.502.
        /// </summary>
        static Color ColorOf(string? text, Color fallback)
        {
            if (text == null) return fallback;
            if (!TryParseColor(text, out var c)) throw new FormatException($"颜色格式错误: {text}");
            return new Color(c.Red / 255f, c.Green / 255f, c.Blue / 255f, c.Alpha / 255f);
        }

        /// <summary>
        /// A missing or wrongly typed array reads as empty, which makes these sections optional.
        /// Unlike Str and Num, it needs an object as its element: TryGetProperty throws on other
        /// kinds.
        /// </summary>
        static IEnumerable<JsonElement> Arr(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray() : [];

        static string? Str(JsonElement e, string name) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

        static string Req(JsonElement e, string name) => Str(e, name) ?? throw new FormatException($"缺少 {name}");

        /// <summary>
        /// A value of the wrong kind gives the fallback without a warning, so "12" in quotes reads
        /// as if it were absent.
        /// </summary>
        static float Num(JsonElement e, string name, float fallback = 0) =>
            e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

        /// <summary>
        /// Null means there is no such array, which lets callers try the next property. An element
        /// that is not a number throws.
        /// </summary>
        static float[]? Floats(JsonElement e, string name) =>
            e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array ? v.EnumerateArray().Select(x => x.GetSingle()).ToArray() : null;
    }
}
