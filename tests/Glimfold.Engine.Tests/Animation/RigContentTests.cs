using System.Numerics;
using System.Text.RegularExpressions;
using Glimfold.Engine.Animation;
using Glimfold.Engine.Tests.Rendering;

namespace Glimfold.Engine.Tests.Animation;

/// <summary>
/// Every rig in content/skeletons against its catalogue (content/skeletons/README.md): the files load without a
/// complaint, every part picture exists, every catalogued animation exists with its listed length, loops end in
/// the pose they start from, and each hand skin's strike starts exactly on the resting hand.
/// </summary>
public sealed partial class RigContentTests
{
    private static readonly string Content = EngineOptions.DefaultContentRoot();

    private static Engine NewEngine() => new(new EngineOptions { ContentRoot = Content, Headless = true });

    private static string Catalogue => File.ReadAllText(Path.Combine(Content, "skeletons", "README.md"));

    [GeneratedRegex(@"^\| `(\w+)` \| `(\w+)` \| ([0-9.]+) \| (loop|once) \|", RegexOptions.Multiline)]
    private static partial Regex AnimationRow();

    [GeneratedRegex(@"^\| (\d+) \| [^|]+\| `(\w+)` \| `(\w+)` \| `(\w+)` \|", RegexOptions.Multiline)]
    private static partial Regex SkinRow();

    [Fact]
    public void Every_rig_file_loads_cleanly_and_every_part_picture_exists()
    {
        using var log = new LogCapture();
        var engine = NewEngine();
        var rigs = Directory.GetFiles(Path.Combine(Content, "skeletons"), "*.json").Select(Path.GetFileNameWithoutExtension).ToArray();
        Assert.Contains("bandit", rigs);
        foreach (var rig in rigs)
        {
            var data = engine.Skeletons.Load(rig!);
            Assert.True(data is not null && data.Bones.Count > 0, $"{rig} did not load");
            var missing = data!.Skins.SelectMany(skin => ShownAttachments(data, skin)).Select(a => a.Sprite).Distinct()
                .Where(s => engine.Rendering.Sprites.Load(s).IsPlaceholder).ToArray();
            Assert.True(missing.Length == 0, $"{rig}: missing pictures {string.Join(", ", missing)}");
            Assert.Empty(log.Mentioning($"Skeleton '{rig}'"));
        }
    }

    [Fact]
    public void Catalogued_animations_exist_with_their_lengths_and_loops_end_where_they_start()
    {
        var engine = NewEngine();
        var rows = AnimationRow().Matches(Catalogue);
        Assert.True(rows.Count > 50, "catalogue table not found");
        var faults = new List<string>();
        foreach (Match row in rows)
        {
            var (rig, name, length, loops) = (row.Groups[1].Value, row.Groups[2].Value, float.Parse(row.Groups[3].Value,
                System.Globalization.CultureInfo.InvariantCulture), row.Groups[4].Value == "loop");
            var clip = engine.Skeletons.Load(rig)?.FindAnimation(name);
            if (clip is null) { faults.Add($"{rig}.{name} missing"); continue; }
            if (MathF.Abs(clip.Duration - length) > 0.005f) faults.Add($"{rig}.{name} lasts {clip.Duration}, catalogue says {length}");
            if (!loops) continue;
            // What is seen must not jump: a slot shown at both ends keeps its place and colour. A picture that
            // pops in or out at the loop point (a new tear) is a cut, not a jump.
            var skeleton = new Skeleton(engine.Skeletons.Load(rig)!);
            var start = Sample(skeleton, clip, 0);
            var end = Sample(skeleton, clip, clip.Duration);
            foreach (var slot in skeleton.Data.Slots)
            {
                var i = slot.Index;
                if (!start.Visible[i] || !end.Visible[i]) continue;
                if (!Near(start.Bones[slot.Bone], end.Bones[slot.Bone])) faults.Add($"{rig}.{name}: slot {slot.Name} jumps at the loop");
                var (c0, c1) = (start.Colors[i], end.Colors[i]);
                if (MathF.Abs(c0.A - c1.A) + MathF.Abs(c0.R - c1.R) + MathF.Abs(c0.G - c1.G) + MathF.Abs(c0.B - c1.B) > 1e-3f)
                    faults.Add($"{rig}.{name}: slot {slot.Name} changes colour at the loop");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Each_hand_skin_wears_its_hand_and_its_strike_starts_on_the_resting_hand()
    {
        var engine = NewEngine();
        var data = engine.Skeletons.Load("strike")!;
        var rows = SkinRow().Matches(Catalogue);
        Assert.Equal(9, rows.Count);
        var handSlot = data.FindSlotIndex("hand");
        foreach (Match row in rows)
        {
            var (index, strike, shop, skinName) = (row.Groups[1].Value, row.Groups[2].Value, row.Groups[3].Value, row.Groups[4].Value);
            var skin = data.FindSkin(skinName);
            Assert.True(skin is not null, $"no rig skin {skinName}");
            Assert.Equal($"skins/skin{index}_hand", skin!.Find(handSlot, "hand")?.Sprite);
            Assert.NotNull(data.FindAnimation(shop));
            var clip = data.FindAnimation(strike);
            Assert.True(clip is not null, $"no strike '{strike}'");

            // The game fades the hand sprite out as the strike begins, so its first frame shows just the resting hand.
            var skeleton = new Skeleton(data);
            var rest = Sample(skeleton, null, 0);
            var first = Sample(skeleton, clip!, 0);
            Assert.Equal(rest.Visible, first.Visible);
            Assert.True(Near(rest.Bones[data.Slots[handSlot].Bone], first.Bones[data.Slots[handSlot].Bone]), $"{strike} does not start at rest");
            Assert.Equal(1f, first.Colors[handSlot].A);
        }
    }

    private sealed record Posed(Matrix3x2[] Bones, Glimfold.Engine.Mathematics.Color[] Colors, bool[] Visible);

    /// <summary>The pose at <paramref name="time"/> (the setup pose when <paramref name="clip"/> is null).</summary>
    private static Posed Sample(Skeleton skeleton, AnimationClip? clip, float time)
    {
        skeleton.SetToSetupPose();
        clip?.Apply(skeleton.Pose, time);
        skeleton.UpdateWorldTransforms();
        var visible = skeleton.Data.Slots.Select(s => skeleton.GetAttachment(s.Index) is not null && skeleton.Pose.SlotColor[s.Index].A > 0.01f).ToArray();
        return new Posed(skeleton.BoneMatrices.ToArray(), skeleton.Pose.SlotColor.ToArray(), visible);
    }

    private static bool Near(Matrix3x2 a, Matrix3x2 b) =>
        MathF.Abs(a.M11 - b.M11) < 1e-3f && MathF.Abs(a.M12 - b.M12) < 1e-3f && MathF.Abs(a.M21 - b.M21) < 1e-3f &&
        MathF.Abs(a.M22 - b.M22) < 1e-3f && MathF.Abs(a.M31 - b.M31) < 1e-3f && MathF.Abs(a.M32 - b.M32) < 1e-3f;

    private static IEnumerable<AttachmentData> ShownAttachments(SkeletonData data, SkinData skin)
    {
        // What the rig can show on each slot in this skin: the setup picture and every one its animations switch to.
        for (var slot = 0; slot < data.Slots.Count; slot++)
        {
            var names = new HashSet<string?> { data.Slots[slot].Attachment };
            foreach (var a in data.Animations)
                foreach (var t in a.Timelines.OfType<AttachmentTimeline>().Where(t => t.Target == slot))
                    names.UnionWith(t.Names);
            foreach (var n in names)
                if (n is not null && skin.Find(slot, n) is { } found) yield return found;
        }
    }
}
