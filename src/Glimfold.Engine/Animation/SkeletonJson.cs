/*
 * Turns the JSON text of a rig into a SkeletonData by walking a parsed JsonDocument once. Parse
 * makes a new Reader for each call, and Read takes bones, slots, skins and animations in that
 * order, because each section names things defined in the ones before it. Those names are checked
 * and mostly swapped for list indexes on the way, so timelines and slots refer to bones and slots
 * by position. Small helpers fetch single values, supply defaults and build the error place from
 * the path handed down to them. Calls share no state, and the first problem found ends the load.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Glimfold.Engine.Mathematics;

namespace Glimfold.Engine.Animation;

/// <summary>
/// Reads and validates the rig format described in this folder's README. Every problem throws a
/// <see cref="SkeletonFormatException"/> naming the file and the JSON place; unknown keys are problems too, so a
/// typo never passes silently. Pure: no engine, no sprites loaded. ~0.2 ms for a 15-bone rig with five animations.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// The file argument only labels error messages; nothing is opened here. A null json or name
    /// raises ArgumentNullException rather than a format exception, so it counts as a caller's
    /// mistake and not as a bad rig.
    /// </summary>
    public static SkeletonData Parse(string json, string name, string file)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(name);
        JsonDocument doc;
        // Comments and trailing commas are accepted so that rigs can be edited by hand. Syntax
        // errors are rethrown as the format exception, which lets a caller such as
        // SkeletonLibrary.Load handle bad syntax and bad content in one catch.
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new SkeletonFormatException($"{file}: not valid JSON: {e.Message}"); }
        // Read finishes before the document is disposed. JsonElement values become unusable after
        // that, so the result must hold only strings, numbers and objects copied out of them,
        // never an element itself.
        using (doc) return new Reader(file).Read(doc.RootElement, name);
    }

    /// <summary>
    /// Holds the file name for one parse, so that the readers below only need to pass the place
    /// within the file.
    /// </summary>
    private sealed class Reader(string file)
    {
        /// <summary>
        /// Returns the exception instead of throwing it. Callers write "throw Fail(...)", which
        /// works inside ?? and switch expressions and shows the compiler that the path ends there.
        /// </summary>
        private SkeletonFormatException Fail(string place, string problem) => new($"{file}: {place}: {problem}");

        public SkeletonData Read(JsonElement root, string name)
        {
            RequireObject(root, "root");
            Keys(root, "root", "bones", "slots", "skins", "animations");
            // The order of these calls matters: slots look up bones, skins look up slots, and
            // animations look up all three.
            var bones = ReadBones(root);
            var slots = ReadSlots(root, bones);
            var skins = ReadSkins(root, slots);
            // A slot's setup attachment can only be checked once the skins are read, and skins
            // need the slots first, hence this separate pass. One skin having the attachment for
            // that slot is enough; it need not be the default skin.
            foreach (var slot in slots)
            {
                if (slot.Attachment is { } a && !skins.Any(s => s.Find(slot.Index, a) is not null))
                    throw Fail($"slots[{slot.Index}].attachment", $"no skin has attachment '{a}' for slot '{slot.Name}'");
            }
            var animations = ReadAnimations(root, bones, slots, skins);
            return new SkeletonData(name, bones, slots, skins, animations);
        }

        private List<BoneData> ReadBones(JsonElement root)
        {
            var list = new List<BoneData>();
            // Bones are the one required section. A root without slots, skins or animations still
            // loads, with empty lists and a bare default skin.
            if (!root.TryGetProperty("bones", out var arr)) throw Fail("root", "missing \"bones\"");
            RequireArray(arr, "bones");
            var names = new Dictionary<string, int>(StringComparer.Ordinal);
            var i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                var place = $"bones[{i}]";
                RequireObject(e, place);
                Keys(e, place, "name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length");
                var bone = String(e, "name", place) ?? throw Fail(place, "missing \"name\"");
                if (names.ContainsKey(bone)) throw Fail(place, $"bone '{bone}' is defined twice");
                // Stays -1, the mark of a root bone, when "parent" is absent or null, because the
                // lookup below is then skipped.
                var parent = -1;
                // Only bones already read are in names, so a bone naming itself or a later bone
                // fails. Each parent index is therefore smaller than its child's, which rules out
                // cycles and lets a single forward pass visit parents first.
                if (String(e, "parent", place) is { } p && !names.TryGetValue(p, out parent))
                    throw Fail(place + ".parent", $"unknown bone '{p}' (parents must come before their children)");
                list.Add(new BoneData(bone, i, parent, Float(e, "x", place, 0), Float(e, "y", place, 0), Float(e, "rotation", place, 0),
                    Float(e, "scaleX", place, 1), Float(e, "scaleY", place, 1), Float(e, "length", place, 0)));
                // Registered after the parent lookup, with i as both the list position and the
                // stored index. For bones root, body, head the map ends as 0, 1, 2.
                names[bone] = i++;
            }
            if (list.Count == 0) throw Fail("bones", "a rig needs at least one bone");
            return list;
        }

        private List<SlotData> ReadSlots(JsonElement root, List<BoneData> bones)
        {
            var list = new List<SlotData>();
            // A missing section gives an empty list, but a "slots" that is present and null fails
            // the next check.
            if (!root.TryGetProperty("slots", out var arr)) return list;
            RequireArray(arr, "slots");
            var i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                var place = $"slots[{i}]";
                RequireObject(e, place);
                Keys(e, place, "name", "bone", "attachment", "color");
                var name = String(e, "name", place) ?? throw Fail(place, "missing \"name\"");
                if (list.Any(s => s.Name == name)) throw Fail(place, $"slot '{name}' is defined twice");
                var boneName = String(e, "bone", place) ?? throw Fail(place, "missing \"bone\"");
                var bone = bones.FindIndex(b => b.Name == boneName);
                if (bone < 0) throw Fail(place + ".bone", $"unknown bone '{boneName}'");
                var color = e.TryGetProperty("color", out var c) ? ReadColor(c, place + ".color") : Color.White;
                // The index equals the position in the file, which is also the draw order.
                // Reordering slots in the rig changes what covers what, while animations still
                // find their slots by name.
                list.Add(new SlotData(name, i++, bone, String(e, "attachment", place), color));
            }
            return list;
        }

        private List<SkinData> ReadSkins(JsonElement root, List<SlotData> slots)
        {
            var list = new List<SkinData>();
            if (root.TryGetProperty("skins", out var skins))
            {
                RequireObject(skins, "skins");
                // Skin names are free, so there is no Keys check at this level or at the
                // attachment names. Slot names are checked by the lookup below instead.
                foreach (var skin in skins.EnumerateObject())
                {
                    var skinPlace = $"skins.{skin.Name}";
                    RequireObject(skin.Value, skinPlace);
                    var data = new SkinData(skin.Name);
                    foreach (var slot in skin.Value.EnumerateObject())
                    {
                        var slotPlace = $"{skinPlace}.{slot.Name}";
                        var slotIndex = slots.FindIndex(s => s.Name == slot.Name);
                        if (slotIndex < 0) throw Fail(slotPlace, $"unknown slot '{slot.Name}'");
                        RequireObject(slot.Value, slotPlace);
                        foreach (var att in slot.Value.EnumerateObject())
                        {
                            var place = $"{slotPlace}.{att.Name}";
                            var e = att.Value;
                            RequireObject(e, place);
                            Keys(e, place, "sprite", "x", "y", "rotation", "scaleX", "scaleY", "pivot");
                            var sprite = String(e, "sprite", place) ?? throw Fail(place, "missing \"sprite\"");
                            // Null means that no pivot was given, which leaves the sprite's own in
                            // force. An explicit JSON null is not the same as leaving the key out:
                            // ReadVector rejects it.
                            Vector2? pivot = e.TryGetProperty("pivot", out var pv) ? ReadVector(pv, place + ".pivot") : null;
                            // Stored under slot index and attachment name, so two slots may use
                            // the same attachment name for different sprites. A name repeated
                            // within one slot of a skin replaces the earlier entry.
                            data.Add(slotIndex, new AttachmentData(att.Name, sprite, Float(e, "x", place, 0), Float(e, "y", place, 0),
                                Float(e, "rotation", place, 0), Float(e, "scaleX", place, 1), Float(e, "scaleY", place, 1), pivot));
                        }
                    }
                    list.Add(data);
                }
            }
            // Guarantees that the list holds a "default" skin. An added one goes first and is
            // empty; one defined in the file keeps its place.
            if (!list.Any(s => s.Name == SkeletonData.DefaultSkinName)) list.Insert(0, new SkinData(SkeletonData.DefaultSkinName));
            return list;
        }

        private List<AnimationClip> ReadAnimations(JsonElement root, List<BoneData> bones, List<SlotData> slots, List<SkinData> skins)
        {
            var list = new List<AnimationClip>();
            if (!root.TryGetProperty("animations", out var anims)) return list;
            RequireObject(anims, "animations");
            foreach (var anim in anims.EnumerateObject())
            {
                var place = $"animations.{anim.Name}";
                var e = anim.Value;
                RequireObject(e, place);
                Keys(e, place, "duration", "bones", "slots", "events");
                // Bone and slot timelines share this list, bones first, each group in file order.
                // An animation with neither is accepted.
                var timelines = new List<Timeline>();
                if (e.TryGetProperty("bones", out var boneTimelines))
                {
                    RequireObject(boneTimelines, place + ".bones");
                    foreach (var b in boneTimelines.EnumerateObject())
                    {
                        var bp = $"{place}.bones.{b.Name}";
                        var bone = bones.FindIndex(x => x.Name == b.Name);
                        if (bone < 0) throw Fail(bp, $"unknown bone '{b.Name}'");
                        RequireObject(b.Value, bp);
                        Keys(b.Value, bp, "rotate", "translate", "scale");
                        if (b.Value.TryGetProperty("rotate", out var r))
                        {
                            // The last two arguments are the fields of each key and their
                            // defaults. An omitted rotate value counts as 0.
                            var (t, v, c) = CurveKeys(r, bp + ".rotate", ["value"], [0]);
                            timelines.Add(new RotateTimeline(bone, t, v, c));
                        }
                        if (b.Value.TryGetProperty("translate", out var tr))
                        {
                            var (t, v, c) = CurveKeys(tr, bp + ".translate", ["x", "y"], [0, 0]);
                            timelines.Add(new TranslateTimeline(bone, t, v, c));
                        }
                        if (b.Value.TryGetProperty("scale", out var s))
                        {
                            // Scale defaults to 1 per axis, not 0, so a key that gives only "x"
                            // leaves "y" at its neutral size instead of collapsing the bone.
                            var (t, v, c) = CurveKeys(s, bp + ".scale", ["x", "y"], [1, 1]);
                            timelines.Add(new ScaleTimeline(bone, t, v, c));
                        }
                    }
                }
                if (e.TryGetProperty("slots", out var slotTimelines))
                {
                    RequireObject(slotTimelines, place + ".slots");
                    foreach (var s in slotTimelines.EnumerateObject())
                    {
                        var sp = $"{place}.slots.{s.Name}";
                        var slot = slots.FindIndex(x => x.Name == s.Name);
                        if (slot < 0) throw Fail(sp, $"unknown slot '{s.Name}'");
                        RequireObject(s.Value, sp);
                        Keys(s.Value, sp, "color", "alpha", "attachment");
                        if (s.Value.TryGetProperty("color", out var col))
                        {
                            // One field but four defaults: the number of defaults sets the stride,
                            // so each key takes four floats (R, G, B, A).
                            var (t, v, c) = CurveKeys(col, sp + ".color", ["color"], [1, 1, 1, 1]);
                            timelines.Add(new ColorTimeline(slot, t, v, c));
                        }
                        if (s.Value.TryGetProperty("alpha", out var al))
                        {
                            var (t, v, c) = CurveKeys(al, sp + ".alpha", ["value"], [1]);
                            timelines.Add(new AlphaTimeline(slot, t, v, c));
                        }
                        if (s.Value.TryGetProperty("attachment", out var at))
                            timelines.Add(AttachmentKeys(at, sp + ".attachment", slot, slots[slot].Name, skins));
                    }
                }
                var events = new List<AnimationEvent>();
                if (e.TryGetProperty("events", out var evs))
                {
                    RequireArray(evs, place + ".events");
                    var i = 0;
                    foreach (var ev in evs.EnumerateArray())
                    {
                        var ep = $"{place}.events[{i++}]";
                        RequireObject(ev, ep);
                        Keys(ev, ep, "time", "name", "int", "float", "string");
                        var name = String(ev, "name", ep) ?? throw Fail(ep, "missing \"name\"");
                        // Missing numbers become 0 and a missing string stays null. The "int"
                        // value is read as a float and cut toward zero, so 2.7 gives 2.
                        events.Add(new AnimationEvent(name, Time(ev, ep), (int)Float(ev, "int", ep, 0), Float(ev, "float", ep, 0), String(ev, "string", ep)));
                    }
                }
                // Null tells the clip that the file states no duration, which is kept apart from
                // an explicit 0. Only negative values are refused.
                float? duration = null;
                if (e.TryGetProperty("duration", out _))
                {
                    duration = Float(e, "duration", place, 0);
                    if (duration < 0) throw Fail(place + ".duration", "must not be negative");
                }
                list.Add(new AnimationClip(anim.Name, timelines, events, duration));
            }
            return list;
        }

        /// <summary>Keys with a time, the named values (a "color" counts as four) and a curve.</summary>
        private (float[] Times, float[] Values, KeyCurve[] Curves) CurveKeys(JsonElement arr, string place, string[] fields, float[] defaults)
        {
            RequireArray(arr, place);
            var n = arr.GetArrayLength();
            // An empty list is refused, so a timeline built from these arrays has at least one
            // key.
            if (n == 0) throw Fail(place, "needs at least one key");
            var stride = defaults.Length;
            var times = new float[n];
            // Values of all keys lie in one flat array, stride floats per key. For translate the
            // stride is 2, so the y of key 2 sits at 2 * 2 + 1 = 5.
            var values = new float[n * stride];
            var curves = new KeyCurve[n];
            var i = 0;
            foreach (var k in arr.EnumerateArray())
            {
                var kp = $"{place}[{i}]";
                RequireObject(k, kp);
                Keys(k, kp, [.. fields, "time", "curve"]);
                times[i] = Time(k, kp);
                // Equal times pass, only a step back fails: 0, 0.5, 0.5 is accepted and 0, 0.5,
                // 0.4 is not. As a missing time reads as 0, leaving it out after a later key fails
                // here too.
                if (i > 0 && times[i] < times[i - 1]) throw Fail(kp + ".time", "keys must be in time order");
                // Colours need their own branch because one JSON string fills four values; a key
                // without "color" is white.
                if (fields[0] == "color")
                {
                    var c = k.TryGetProperty("color", out var ce) ? ReadColor(ce, kp + ".color") : Color.White;
                    values[i * 4] = c.R; values[i * 4 + 1] = c.G; values[i * 4 + 2] = c.B; values[i * 4 + 3] = c.A;
                }
                else
                {
                    for (var f = 0; f < fields.Length; f++) values[i * stride + f] = Float(k, fields[f], kp, defaults[f]);
                }
                curves[i] = k.TryGetProperty("curve", out var ce2) ? ReadCurve(ce2, kp + ".curve") : KeyCurve.Linear;
                i++;
            }
            return (times, values, curves);
        }

        private AttachmentTimeline AttachmentKeys(JsonElement arr, string place, int slot, string slotName, List<SkinData> skins)
        {
            RequireArray(arr, place);
            var n = arr.GetArrayLength();
            if (n == 0) throw Fail(place, "needs at least one key");
            var times = new float[n];
            var names = new string?[n];
            var i = 0;
            foreach (var k in arr.EnumerateArray())
            {
                var kp = $"{place}[{i}]";
                RequireObject(k, kp);
                Keys(k, kp, "time", "name");
                times[i] = Time(k, kp);
                if (i > 0 && times[i] < times[i - 1]) throw Fail(kp + ".time", "keys must be in time order");
                // Null, from a missing or null "name", is a valid key without an attachment and
                // skips the check below. A given name must exist for this very slot in at least
                // one skin.
                names[i] = String(k, "name", kp);
                if (names[i] is { } a && !skins.Any(s => s.Find(slot, a) is not null))
                    throw Fail(kp + ".name", $"no skin has attachment '{a}' for slot '{slotName}'");
                i++;
            }
            return new AttachmentTimeline(slot, times, names);
        }

        private KeyCurve ReadCurve(JsonElement e, string place)
        {
            if (e.ValueKind == JsonValueKind.String)
            {
                return e.GetString() switch
                {
                    "linear" => KeyCurve.Linear,
                    "stepped" => KeyCurve.Stepped,
                    var s => throw Fail(place, $"unknown curve '{s}' (use \"linear\", \"stepped\" or [x1, y1, x2, y2])"),
                };
            }
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
            {
                var p = new float[4];
                for (var i = 0; i < 4; i++)
                {
                    var v = e[i];
                    if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw Fail($"{place}[{i}]", "must be a number");
                    p[i] = v.GetSingle();
                }
                // Only x is limited. With both control x values in 0..1 the curve has a single y
                // for each x, so progress through time is unambiguous. The y values may leave the
                // range, which lets a curve overshoot its target.
                if (p[0] is < 0 or > 1 || p[2] is < 0 or > 1) throw Fail(place, "the control points' x values must lie in 0..1");
                return new KeyCurve(CurveKind.Bezier, p[0], p[1], p[2], p[3]);
            }
            throw Fail(place, "must be \"linear\", \"stepped\" or [x1, y1, x2, y2]");
        }

        private Color ReadColor(JsonElement e, string place)
        {
            // A value that is not a string, JSON null included, fails; white is the callers'
            // choice for an absent key only.
            if (e.ValueKind == JsonValueKind.String && Color.TryParseHex(e.GetString(), out var c)) return c;
            throw Fail(place, "must be a colour like \"#FF7F50\" or \"#FF7F5080\"");
        }

        private Vector2 ReadVector(JsonElement e, string place)
        {
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2 &&
                e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number)
                return new Vector2(e[0].GetSingle(), e[1].GetSingle());
            throw Fail(place, "must be [x, y]");
        }

        private float Time(JsonElement e, string place)
        {
            // A missing time means 0, which suits a first key.
            var t = Float(e, "time", place, 0);
            if (t < 0) throw Fail(place + ".time", "must not be negative");
            return t;
        }

        private float Float(JsonElement e, string key, string place, float fallback)
        {
            if (!e.TryGetProperty(key, out var v)) return fallback;
            // The kind is tested first because TryGetSingle throws on anything but a number. The
            // finite test catches numbers too large for a float, such as 1e999, which can be read
            // as infinity.
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
                throw Fail($"{place}.{key}", $"must be a number, not {v.GetRawText()}");
            return f;
        }

        private string? String(JsonElement e, string key, string place)
        {
            // JSON null counts as absent, so the callers that require a value report it as
            // missing. An empty string is returned as it is.
            if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.String) throw Fail($"{place}.{key}", "must be a string");
            return v.GetString();
        }

        private void RequireObject(JsonElement e, string place)
        {
            // Must run before properties are looked up or enumerated: JsonElement throws
            // InvalidOperationException for other kinds, and that would bypass the format
            // exception.
            if (e.ValueKind != JsonValueKind.Object) throw Fail(place, "must be an object");
        }

        private void RequireArray(JsonElement e, string place)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail(place, "must be a list");
        }

        /// <summary>
        /// Rejects the first key outside the allowed list. The comparison is exact, so "scalex"
        /// fails where "scaleX" passes. A new optional key must be added to its caller's list as
        /// well as read, or rigs using it will not load.
        /// </summary>
        private void Keys(JsonElement e, string place, params string[] allowed)
        {
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Fail(place, string.Create(CultureInfo.InvariantCulture, $"unknown key \"{p.Name}\" (allowed: {string.Join(", ", allowed)})"));
        }
    }
}
