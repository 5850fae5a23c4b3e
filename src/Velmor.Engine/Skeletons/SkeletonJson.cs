/*
 * Turns skeleton JSON text into a SkeletonData whose parts refer to each other by object or by
 * list index rather than by name. Read wraps ReadText, which parses the document and runs the
 * section readers in dependency order: bones, then slots, skins, events and animations, each
 * looking names up in the lists built before it. Small helpers at the end (Array, Object, Str,
 * Num, Hex, Times) check the kind and range of the values they are given and throw
 * SkeletonDataException with the place or key at fault. Curve keys take one further step, since
 * the file's version decides whether their numbers are already shares of a step or must be turned
 * into shares. No state is kept between calls.
 */
using System.Globalization;
using System.Text.Json;

namespace Velmor.Engine.Skeletons;

/// <summary>
/// Reads skeleton files in the JSON export format of the common 2D skeleton tools (versions 3.x and 4.x): bones,
/// slots, skins (the object form and the list form), region attachments, events and animations with bone turn,
/// move and scale keys, slot attachment and colour keys and event keys. Other attachment kinds (meshes, paths,
/// clipping) and constraints are skipped with a warning. Anything malformed throws
/// <see cref="SkeletonDataException"/> naming what is wrong.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// The scale multiplies lengths only: positions, sizes and translate keys, never angles or
    /// scale factors. With a null atlas the attachments are still read, but their Region stays
    /// null; with an atlas, each region attachment must find its region there.
    /// </summary>
    public static SkeletonData Read(string json, TextureAtlas? atlas, float scale = 1f, string name = "")
    {
        // JsonElement also throws InvalidOperationException when a member is asked of the wrong
        // kind of value, such as enumerating a number as an object, so those cases leave here as
        // SkeletonDataException too.
        try
        {
            return ReadText(json, atlas, scale, name);
        }
        catch (InvalidOperationException ex)
        {
            // A name or text that decodes to no string (a lone surrogate escape): the file is as broken as bad JSON.
            throw new SkeletonDataException($"a text that cannot be read: {ex.Message}");
        }
    }

    private static SkeletonData ReadText(string json, TextureAtlas? atlas, float scale, string name)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true });
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            throw new SkeletonDataException($"not a JSON document: {ex.Message}");
        }

        // Elements read from the document are only usable until it is disposed, so each reader
        // must finish its work and return filled lists, not lazy queries, before this block ends.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new SkeletonDataException("the skeleton file is not a JSON object");
            }

            // The header is optional: without it the version stays empty, the size stays 0 and the
            // curves are read in the older form.
            var version = string.Empty;
            float width = 0, height = 0;
            if (root.TryGetProperty("skeleton", out var info) && info.ValueKind == JsonValueKind.Object)
            {
                version = Str(info, "spine") ?? string.Empty;
                width = Num(info, "width", 0) * scale;
                height = Num(info, "height", 0) * scale;
            }

            // Only the first character of the version counts. It picks how curve lists are
            // understood in Curves; other differences between formats, such as the two shapes of
            // skins, are told apart by the data itself.
            var modernCurves = version.StartsWith('4');
            // The order matters: slots look up bones, skins look up slots, and animations look up
            // bones, slots and events. Moving a reader ahead of one it depends on leaves it
            // without the list it searches.
            var bones = ReadBones(root, scale);
            var slots = ReadSlots(root, bones);
            var skins = ReadSkins(root, slots, atlas, scale);
            var events = ReadEvents(root);
            var animations = ReadAnimations(root, bones, slots, events, scale, modernCurves);
            // A constraint list that is present but empty does not count, so exporters that write
            // empty lists cause no warning.
            var other = new[] { "ik", "transform", "path" }.Where(k => root.TryGetProperty(k, out var v) && v.ValueKind == JsonValueKind.Array && v.GetArrayLength() > 0).ToList();
            if (other.Count > 0)
            {
                PlatformLog.Warning($"Skeleton '{name}': constraints ({string.Join(", ", other)}) are not supported and are left out");
            }

            // The default skin is the same object that stands in Skins, found by its exact name,
            // and is null when the file has no skin so named.
            return new SkeletonData
            {
                Name = name,
                Version = version,
                Width = width,
                Height = height,
                Bones = bones,
                Slots = slots,
                Skins = skins,
                DefaultSkin = skins.FirstOrDefault(s => s.Name == "default"),
                Events = events,
                Animations = animations,
            };
        }
    }

    private static List<BoneData> ReadBones(JsonElement root, float scale)
    {
        var list = new List<BoneData>();
        if (!root.TryGetProperty("bones", out var bones) || bones.ValueKind != JsonValueKind.Array || bones.GetArrayLength() == 0)
        {
            throw new SkeletonDataException("the skeleton has no bones");
        }

        // The list grows as the loop runs, and the checks below rely on that: it holds exactly the
        // bones that came earlier in the file.
        foreach (var b in bones.EnumerateArray())
        {
            var boneName = Str(b, "name") ?? throw new SkeletonDataException($"bone {list.Count} has no name");
            BoneData? parent = null;
            if (Str(b, "parent") is { } parentName)
            {
                // Searching only the earlier bones guarantees that a parent's index is lower than
                // its child's, so a single forward pass over the list meets parents first. It also
                // rejects cycles and a bone that names itself as parent.
                parent = list.FirstOrDefault(x => x.Name == parentName)
                         ?? throw new SkeletonDataException($"bone '{boneName}': parent '{parentName}' must come before it");
            }
            else if (list.Count > 0)
            {
                // Together with the parent lookup this leaves exactly one root, at index 0: the
                // first bone cannot have a parent because nothing precedes it, and later ones
                // must.
                throw new SkeletonDataException($"bone '{boneName}' has no parent; only the first bone may be the root");
            }

            // Slots, child bones and animations find bones by name and take the first match, so a
            // second bone of the same name could never be reached.
            if (list.Any(x => x.Name == boneName))
            {
                throw new SkeletonDataException($"bone '{boneName}' is named twice");
            }

            // The count is read before the bone is added, so Index equals the bone's position in
            // the list. Bone timelines store this index in place of the name.
            list.Add(new BoneData
            {
                Name = boneName,
                Index = list.Count,
                Parent = parent,
                Length = Num(b, "length", 0) * scale,
                X = Num(b, "x", 0) * scale,
                Y = Num(b, "y", 0) * scale,
                Rotation = Num(b, "rotation", 0),
                ScaleX = Num(b, "scaleX", 1),
                ScaleY = Num(b, "scaleY", 1),
            });
        }

        return list;
    }

    private static List<SlotData> ReadSlots(JsonElement root, List<BoneData> bones)
    {
        var list = new List<SlotData>();
        // Slots are optional, unlike bones: a file without them gives an empty list, and any skin
        // or animation that then names a slot fails its lookup.
        if (!root.TryGetProperty("slots", out var slots))
        {
            return list;
        }

        foreach (var s in Array(slots, "slots"))
        {
            var slotName = Str(s, "name") ?? throw new SkeletonDataException($"slot {list.Count} has no name");
            var boneName = Str(s, "bone") ?? throw new SkeletonDataException($"slot '{slotName}' has no bone");
            var bone = bones.FirstOrDefault(b => b.Name == boneName)
                       ?? throw new SkeletonDataException($"slot '{slotName}': no bone '{boneName}'");
            // Index is again the position in the list; skins use it as part of their attachment
            // key and slot timelines store it. A slot without a colour is white, and one without
            // an attachment keeps a null name.
            list.Add(new SlotData
            {
                Name = slotName,
                Index = list.Count,
                Bone = bone,
                Color = Str(s, "color") is { } c ? Hex(c, $"slot '{slotName}'") : Color.White,
                AttachmentName = Str(s, "attachment"),
            });
        }

        return list;
    }

    private static List<Skin> ReadSkins(JsonElement root, List<SlotData> slots, TextureAtlas? atlas, float scale)
    {
        var list = new List<Skin>();
        if (!root.TryGetProperty("skins", out var skins))
        {
            return list;
        }

        // Both shapes are brought to pairs of name and attachments so that one loop serves them.
        // The queries are lazy, so a nameless skin in the list form throws only when the loop
        // below reaches it.
        IEnumerable<(string Name, JsonElement Attachments)> entries = skins.ValueKind switch
        {
            // 3.7 and earlier: { "skinName": { slot: { attachment: {...} } } }
            JsonValueKind.Object => skins.EnumerateObject().Select(p => (p.Name, p.Value)),
            // 3.8 and later: [ { "name": ..., "attachments": { ... } } ]
            JsonValueKind.Array => skins.EnumerateArray().Select(e =>
                (Str(e, "name") ?? throw new SkeletonDataException("a skin has no name"),
                 e.TryGetProperty("attachments", out var a) ? a : default)),
            _ => throw new SkeletonDataException("\"skins\" must be an object or a list"),
        };

        foreach (var (skinName, attachments) in entries)
        {
            var skin = new Skin(skinName);
            // A list entry without attachments yields a default element of undefined kind, which
            // fails this test, so the skin is still added, only empty.
            if (attachments.ValueKind == JsonValueKind.Object)
            {
                foreach (var slotEntry in attachments.EnumerateObject())
                {
                    var slot = slots.FirstOrDefault(s => s.Name == slotEntry.Name)
                               ?? throw new SkeletonDataException($"skin '{skinName}': no slot '{slotEntry.Name}'");
                    foreach (var att in slotEntry.Value.EnumerateObject())
                    {
                        // Attachments of an unsupported type come back as null and are not stored,
                        // so GetAttachment later answers null for them as it does for an unknown
                        // name.
                        if (ReadAttachment(att.Name, att.Value, atlas, scale, skinName) is { } a)
                        {
                            skin.SetAttachment(slot.Index, att.Name, a);
                        }
                    }
                }
            }

            list.Add(skin);
        }

        return list;
    }

    private static RegionAttachment? ReadAttachment(string key, JsonElement e, TextureAtlas? atlas, float scale, string skinName)
    {
        // The type is written only when it differs from the plain region, so a missing one means
        // region.
        var type = Str(e, "type") ?? "region";
        if (type != "region")
        {
            PlatformLog.Warning($"Skeleton skin '{skinName}': attachment '{key}' of type '{type}' is not supported and is left out");
            return null;
        }

        // The region name falls back from "path" to "name" to the attachment's own key. The key
        // stays the attachment's Name in each case, since that is what slots and attachment keys
        // refer to.
        var path = Str(e, "path") ?? Str(e, "name") ?? key;
        AtlasRegion? region = null;
        // A missing region is an error only when there is an atlas to search.
        if (atlas != null)
        {
            region = atlas.FindRegion(path) ?? throw new SkeletonDataException($"skin '{skinName}': the atlas has no region '{path}'");
        }

        // A missing width or height is taken from the region's original size, or 32 without a
        // region, and is scaled like a written one: an original width of 64 at scale 0.5 gives 32.
        var attachment = new RegionAttachment
        {
            Name = key,
            Path = path,
            Region = region,
            X = Num(e, "x", 0) * scale,
            Y = Num(e, "y", 0) * scale,
            Rotation = Num(e, "rotation", 0),
            ScaleX = Num(e, "scaleX", 1),
            ScaleY = Num(e, "scaleY", 1),
            Width = Num(e, "width", region?.OriginalWidth ?? 32) * scale,
            Height = Num(e, "height", region?.OriginalHeight ?? 32) * scale,
            Color = Str(e, "color") is { } c ? Hex(c, $"attachment '{key}'") : Color.White,
        };
        // Prepare works out the corner offsets and texture coordinates from the properties set
        // above, so it has to run after they are filled and before the attachment is handed out.
        attachment.Prepare();
        return attachment;
    }

    private static Dictionary<string, EventData> ReadEvents(JsonElement root)
    {
        var map = new Dictionary<string, EventData>(StringComparer.Ordinal);
        if (!root.TryGetProperty("events", out var events))
        {
            return map;
        }

        if (events.ValueKind != JsonValueKind.Object)
        {
            throw new SkeletonDataException("\"events\" must be an object");
        }

        foreach (var e in events.EnumerateObject())
        {
            // Assigning through the indexer means that a name written twice does not throw; the
            // later entry replaces the earlier. A fraction in "int" is cut off by the cast.
            map[e.Name] = new EventData
            {
                Name = e.Name,
                Int = (int)Num(e.Value, "int", 0),
                Float = Num(e.Value, "float", 0),
                String = Str(e.Value, "string"),
                AudioPath = Str(e.Value, "audio"),
            };
        }

        return map;
    }

    private static List<SkeletonAnimationData> ReadAnimations(
        JsonElement root, List<BoneData> bones, List<SlotData> slots, Dictionary<string, EventData> events, float scale, bool modernCurves)
    {
        var list = new List<SkeletonAnimationData>();
        if (!root.TryGetProperty("animations", out var animations))
        {
            return list;
        }

        if (animations.ValueKind != JsonValueKind.Object)
        {
            throw new SkeletonDataException("\"animations\" must be an object");
        }

        foreach (var anim in animations.EnumerateObject())
        {
            var where = $"animation '{anim.Name}'";
            // Timelines are gathered in a fixed order, bones, then slots, then events, whatever
            // order the file lists them in.
            var timelines = new List<SkeletonTimeline>();
            if (anim.Value.TryGetProperty("bones", out var boneMap))
            {
                foreach (var boneEntry in Object(boneMap, where))
                {
                    var bone = bones.FirstOrDefault(b => b.Name == boneEntry.Name)
                               ?? throw new SkeletonDataException($"{where}: no bone '{boneEntry.Name}'");
                    foreach (var tl in Object(boneEntry.Value, where))
                    {
                        // The nullable result lets an unknown timeline name be told from a real
                        // property, so it can be skipped with a warning while the bone's other
                        // timelines are still read.
                        var kind = tl.Name switch
                        {
                            "rotate" => BoneProperty.Rotate,
                            "translate" => BoneProperty.Translate,
                            "scale" => BoneProperty.Scale,
                            _ => (BoneProperty?)null,
                        };
                        if (kind == null)
                        {
                            PlatformLog.Warning($"Skeleton {where}: bone timeline '{tl.Name}' is not supported and is left out");
                            continue;
                        }

                        // The last argument is the place quoted in error messages, for example
                        // "animation 'run', bone 'hip' rotate".
                        timelines.Add(ReadBoneTimeline(kind.Value, bone.Index, tl.Value, scale, modernCurves, $"{where}, bone '{bone.Name}' {tl.Name}"));
                    }
                }
            }

            if (anim.Value.TryGetProperty("slots", out var slotMap))
            {
                foreach (var slotEntry in Object(slotMap, where))
                {
                    var slot = slots.FirstOrDefault(s => s.Name == slotEntry.Name)
                               ?? throw new SkeletonDataException($"{where}: no slot '{slotEntry.Name}'");
                    foreach (var tl in Object(slotEntry.Value, where))
                    {
                        var what = $"{where}, slot '{slot.Name}' {tl.Name}";
                        switch (tl.Name)
                        {
                            case "attachment":
                                // The keys are made into a list because they are walked twice,
                                // once for times and once for names; both arrays then line up by
                                // index. A key whose name is missing, null or not a text gives a
                                // null attachment name.
                                var keys = Array(tl.Value, what).ToList();
                                timelines.Add(new AttachmentTimeline(
                                    slot.Index,
                                    Times(keys, what),
                                    keys.Select(k => k.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString() : null).ToArray()));
                                break;
                            // Older files call this timeline "color" and 4.x files "rgba"; both go
                            // to the same reader, which accepts either name for the key's value as
                            // well.
                            case "color" or "rgba":
                                timelines.Add(ReadColorTimeline(slot.Index, tl.Value, modernCurves, what));
                                break;
                            default:
                                PlatformLog.Warning($"Skeleton {what}: slot timeline is not supported and is left out");
                                break;
                        }
                    }
                }
            }

            if (anim.Value.TryGetProperty("events", out var eventKeys))
            {
                var keys = Array(eventKeys, where).ToList();
                // Each value a key leaves out comes from the event's own defaults: with a default
                // int of 5, a key without "int" fires with 5. ToArray runs the query at once, so
                // an unknown event fails here while the document is open.
                var fired = keys.Select(k =>
                {
                    var eventName = Str(k, "name") ?? throw new SkeletonDataException($"{where}: an event key has no name");
                    var data = events.TryGetValue(eventName, out var d) ? d : throw new SkeletonDataException($"{where}: no event '{eventName}'");
                    return new SkeletonEvent(data, Num(k, "time", 0), (int)Num(k, "int", data.Int), Num(k, "float", data.Float), Str(k, "string") ?? data.String);
                }).ToArray();
                timelines.Add(new EventTimeline(Times(keys, where), fired));
            }

            list.Add(new SkeletonAnimationData(anim.Name, timelines));
        }

        return list;
    }

    /// <summary>
    /// Values lie flat, channels side by side: rotation has one number per key, and the others two,
    /// so key 3 of a translation has x at 6 and y at 7.
    /// </summary>
    private static BoneTimeline ReadBoneTimeline(BoneProperty kind, int bone, JsonElement value, float scale, bool modern, string what)
    {
        var keys = Array(value, what).ToList();
        var times = Times(keys, what);
        var channels = kind == BoneProperty.Rotate ? 1 : 2;
        var values = new float[keys.Count * channels];
        // An axis left out of a key means "no change" from the setup pose, which is 1 for scale
        // and 0 for the rest.
        var defaultValue = kind == BoneProperty.Scale ? 1f : 0f;
        var valueScale = kind == BoneProperty.Translate ? scale : 1f;
        for (var i = 0; i < keys.Count; i++)
        {
            var k = keys[i];
            if (channels == 1)
            {
                // The name is chosen by what the key holds, not by the version: "angle" if
                // present, otherwise "value", and 0 when both are missing.
                values[i] = k.TryGetProperty("angle", out _) ? Num(k, "angle", 0) : Num(k, "value", 0);
            }
            else
            {
                values[(i * 2) + 0] = Num(k, "x", defaultValue) * valueScale;
                values[(i * 2) + 1] = Num(k, "y", defaultValue) * valueScale;
            }
        }

        // Control points in 4.x curves are in the file's units, so they must be compared with
        // unscaled values; only translation was scaled and needs dividing back. At scale 0 the
        // divisor becomes 1, which avoids a division by zero.
        var raw = kind == BoneProperty.Translate ? values.Select(v => v / (valueScale == 0 ? 1 : valueScale)).ToArray() : values;
        return new BoneTimeline(kind, bone, times, values, Curves(keys, times, raw, channels, modern, what));
    }

    private static SlotColorTimeline ReadColorTimeline(int slot, JsonElement value, bool modern, string what)
    {
        var keys = Array(value, what).ToList();
        var times = Times(keys, what);
        // A key without a colour counts as opaque white.
        var colors = keys.Select(k => Hex(Str(k, "color") ?? Str(k, "rgba") ?? "ffffffff", what)).ToArray();

        // One curve per key: a modern file keys each channel apart; the red channel's curve leads here.
        var values = colors.SelectMany(c => new[] { c.R, c.G, c.B, c.A }).ToArray();
        var all = Curves(keys, times, values, 4, modern, what);
        var curves = new KeyCurve[keys.Count];
        for (var i = 0; i < keys.Count; i++)
        {
            // Curves returns four entries per key in the order r, g, b, a, so index i * 4 is the
            // red one: key 2 takes entry 8.
            curves[i] = all[i * 4];
        }

        return new SlotColorTimeline(slot, times, colors, curves);
    }

    /// <summary>
    /// The curve of each key and channel. Older files give one curve per key ("stepped", a number cx1 with
    /// "c2".."c4", or four numbers), in shares of the step; 4.x files give each channel's control points in
    /// time and value, which are turned into shares here.
    /// </summary>
    private static KeyCurve[] Curves(List<JsonElement> keys, float[] times, float[] values, int channels, bool modern, string what)
    {
        // Laid out like the values, by key and then channel. Entries that the loop passes over
        // keep the array's default value.
        var curves = new KeyCurve[keys.Count * channels];
        for (var i = 0; i < keys.Count; i++)
        {
            if (!keys[i].TryGetProperty("curve", out var c))
            {
                continue;
            }

            // Text curves are handled before the last-key check because they need no following
            // key. Any text other than "stepped" gives a linear curve.
            if (c.ValueKind == JsonValueKind.String)
            {
                var kind = c.GetString() == "stepped" ? KeyCurve.Stepped : KeyCurve.Linear;
                for (var ch = 0; ch < channels; ch++)
                {
                    curves[(i * channels) + ch] = kind;
                }

                continue;
            }

            if (i + 1 >= keys.Count)
            {
                continue; // the last key's curve leads nowhere
            }

            if (c.ValueKind == JsonValueKind.Number)
            {
                // The number is the first control point's x; the other three default to 0, 1 and
                // 1. All channels share this one curve.
                var shared = new KeyCurve(CurveKind.Bezier, c.GetSingle(), Num(keys[i], "c2", 0), Num(keys[i], "c3", 1), Num(keys[i], "c4", 1));
                for (var ch = 0; ch < channels; ch++)
                {
                    curves[(i * channels) + ch] = shared;
                }

                continue;
            }

            if (c.ValueKind != JsonValueKind.Array)
            {
                throw new SkeletonDataException($"{what}: a curve must be \"stepped\", a number or a list");
            }

            var n = c.EnumerateArray().Select(x => x.ValueKind == JsonValueKind.Number ? x.GetSingle() : throw new SkeletonDataException($"{what}: a curve list holds numbers")).ToArray();
            if (!modern)
            {
                if (n.Length < 4)
                {
                    throw new SkeletonDataException($"{what}: a curve list needs four numbers");
                }

                // An older list is already in shares of the step, so its first four numbers go
                // unchanged to each channel.
                for (var ch = 0; ch < channels; ch++)
                {
                    curves[(i * channels) + ch] = new KeyCurve(CurveKind.Bezier, n[0], n[1], n[2], n[3]);
                }

                continue;
            }

            // Reading key i + 1 is within range because the last key has already been passed over
            // above.
            var span = times[i + 1] - times[i];
            // Each channel owns four numbers, so channel 1 starts at index 4. A list too short for
            // the later channels ends the loop early, and those channels keep the default entry.
            for (var ch = 0; ch < channels && (ch * 4) + 3 < n.Length; ch++)
            {
                var v0 = values[(i * channels) + ch];
                var dv = values[((i + 1) * channels) + ch] - v0;
                // A time becomes its share of the step: between keys at 1 and 3 seconds, a control
                // time of 1.5 gives 0.25. Clamping keeps it within 0 to 1, and two keys at the
                // same time give 0 instead of a division by zero.
                float Tx(float t) => span <= 0 ? 0 : Mathf.Clamp01((t - times[i]) / span);
                // A value becomes its share of the change: from 10 to 30, a control value of 15
                // gives 0.25 and 40 gives 1.5. It is not clamped, so a curve may overshoot its
                // keys; when both keys are equal it gives 0.
                float Vy(float v) => dv == 0 ? 0 : (v - v0) / dv;
                curves[(i * channels) + ch] = new KeyCurve(CurveKind.Bezier, Tx(n[ch * 4]), Vy(n[(ch * 4) + 1]), Tx(n[(ch * 4) + 2]), Vy(n[(ch * 4) + 3]));
            }
        }

        return curves;
    }

    private static float[] Times(List<JsonElement> keys, string what)
    {
        // A key without a time is at 0, which suits the first key but fails the order check below
        // when it follows a later one.
        var times = keys.Select(k => Num(k, "time", 0)).ToArray();
        for (var i = 1; i < times.Length; i++)
        {
            // Equal neighbours are allowed, so two keys may share a time; only a step backwards
            // throws.
            if (times[i] < times[i - 1])
            {
                throw new SkeletonDataException($"{what}: key times must not go back ({times[i - 1]} then {times[i]})");
            }
        }

        if (times.Any(t => t < 0 || !float.IsFinite(t)))
        {
            throw new SkeletonDataException($"{what}: key times must be finite and not negative");
        }

        return times;
    }

    /// <summary>
    /// This is not an iterator method, so the kind is checked at the call and not at the first step
    /// of the enumeration.
    /// </summary>
    private static IEnumerable<JsonElement> Array(JsonElement e, string what)
        => e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new SkeletonDataException($"{what}: expected a list");

    private static IEnumerable<JsonProperty> Object(JsonElement e, string what)
        => e.ValueKind == JsonValueKind.Object ? e.EnumerateObject() : throw new SkeletonDataException($"{what}: expected an object");

    /// <summary>
    /// A missing key, a JSON null and a container that is not an object all give null, leaving the
    /// caller to choose a default or throw. A value of any other kind than text throws rather than
    /// being converted.
    /// </summary>
    private static string? Str(JsonElement e, string key)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return null;
        }

        return v.ValueKind == JsonValueKind.String ? v.GetString() : throw new SkeletonDataException($"\"{key}\" must be a text");
    }

    /// <summary>
    /// Absent and null values give the fallback, but a value that is present and wrong throws
    /// instead of falling back.
    /// </summary>
    private static float Num(JsonElement e, string key, float fallback)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        // The kind is tested first because TryGetSingle itself throws on an element that is not a
        // number. The finite check rejects numbers too large for a float, such as 1e999, which can
        // parse as infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
        {
            throw new SkeletonDataException($"\"{key}\" must be a finite number");
        }

        return f;
    }

    /// <summary>"rrggbbaa" or "rrggbb" hex.</summary>
    private static Color Hex(string text, string what)
    {
        // The length is checked as well as the digits, since TryParse alone would accept shorter
        // numbers.
        if ((text.Length != 8 && text.Length != 6) || !uint.TryParse(text, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            throw new SkeletonDataException($"{what}: colour '{text}' is not rrggbbaa hex");
        }

        if (text.Length == 6)
        {
            // Six digits are moved up to make room for a full alpha: "ff8000" becomes ff8000ff,
            // which reads below as red 1, green 128 / 255 (about 0.5), blue 0 and alpha 1.
            v = (v << 8) | 0xFF;
        }

        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }
}
