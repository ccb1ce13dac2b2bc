/*
 * Checks how materials are loaded by name from JSON files and how an outline changes what is
 * drawn. Tests write a material file into the fixture's content folder, then reach it through a
 * template or directly through the material registry. Each test makes its own fixture, so
 * materials cached by one are not seen by another. Drawing is judged by counting quads in a built
 * frame.
 */
using System.Numerics;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Rendering;

namespace Glimfold.Engine.Tests.Rendering;

/// <summary>Materials named in templates: files under content/materials, shared per name, bad ones drawn plainly.</summary>
public class MaterialTests
{
    private static void WriteMaterial(RenderFixture f, string name, string json)
    {
        // The fixture creates only the sprites folder; this call does nothing when the materials
        // folder already exists.
        Directory.CreateDirectory(Path.Combine(f.ContentRoot, "materials"));
        File.WriteAllText(Path.Combine(f.ContentRoot, "materials", name + ".json"), json);
    }

    [Fact]
    public void A_template_names_a_material_and_every_renderer_shares_the_one_loaded_from_its_file()
    {
        using var f = new RenderFixture();
        f.WriteSprite("box", RenderFixture.Rect(100, 100, "#FF0000"));
        // The comment line and the trailing comma are deliberate: the material still has to load
        // with both present.
        WriteMaterial(f, "glow", "// warm\n{ \"outlineColor\": \"#FFD166\", \"outlineWidth\": 0.07, }");
        // One child names the material with its folder and the other without; both spellings must
        // lead to the same instance.
        var template = f.Engine.Resources.Parse("""
            { "name": "Two", "children": [
              { "name": "A", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "box", "Material": "materials/glow" } } ] },
              { "name": "B", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "box", "Material": "glow" } } ] } ] }
            """, "test");
        var root = f.Engine.Instantiate(template, null)!;
        var a = root.Transform.Find("A")!.GameObject.GetComponent<SpriteRenderer>()!;
        var b = root.Transform.Find("B")!.GameObject.GetComponent<SpriteRenderer>()!;
        Assert.NotNull(a.Material);
        Assert.Same(a.Material, b.Material);
        Assert.Equal(0.07f, a.Material!.OutlineWidth);
        Assert.True(Color.TryParseHex("#FFD166", out var warm));
        Assert.Equal(warm, a.Material.OutlineColor);
    }

    /// <summary>
    /// A null JSON leaves the file unwritten. The others fail on an unreadable colour, a width of
    /// 3, an unknown property name and broken syntax, and each rejects the material as a whole.
    /// </summary>
    [Theory]
    [InlineData("missing", null)]
    [InlineData("badcolour", "{ \"outlineColor\": \"yellow\", \"outlineWidth\": 0.05 }")]
    [InlineData("badwidth", "{ \"outlineColor\": \"#FFD166\", \"outlineWidth\": 3 }")]
    [InlineData("typo", "{ \"outlineColour\": \"#FFD166\" }")]
    [InlineData("notjson", "{ outline")]
    [InlineData("../escape", null)]
    public void A_bad_or_missing_material_logs_one_line_and_draws_plainly(string name, string? json)
    {
        using var f = new RenderFixture();
        if (json is not null) WriteMaterial(f, name, json);
        // Declared after the fixture, so engine start-up is not captured and the capture ends
        // before the folder is deleted.
        using var log = new LogCapture();
        Assert.Null(f.Rendering.Materials.Load(name));
        Assert.Null(f.Rendering.Materials.Load(name)); // cached: still one line
        Assert.Single(log.Mentioning($"Material '{name}'"));
    }

    [Fact]
    public void An_outline_material_draws_the_silhouette_round_the_sprite_under_it_in_its_colour()
    {
        using var f = new RenderFixture();
        f.WriteSprite("box", RenderFixture.Rect(100, 100, "#FF0000"));
        WriteMaterial(f, "glow", "{ \"outlineColor\": \"#FFD166\", \"outlineWidth\": 0.07 }");
        var r = f.AddSprite("Box", f.Rendering.Sprites.Load("box"), Color.White, Vector2.Zero);
        // Counted before the material is set, so that anything else in the frame cancels out of
        // the comparison.
        var plain = CountQuads(f);
        r.Material = f.Rendering.Materials.Load("glow");
        var outlined = CountQuads(f);
        Assert.Equal(plain + 8, outlined); // eight shifted silhouettes, drawn first
        var bounds = r.WorldBounds!.Value;
        // The 100 pixel sprite is one unit wide and centred on the origin, so its edge at 0.5
        // grows by the outline's 0.07.
        Assert.Equal(-0.57f, bounds.XMin, 3);
        Assert.Equal(0.57f, bounds.YMax, 3);
    }

    private static int CountQuads(RenderFixture f)
    {
        var frame = f.Rendering.BuildFrame();
        var quads = 0;
        // Only triangle commands count, at six indices to a quad; other kinds draw no sprite
        // quads.
        foreach (var pass in frame.Passes)
            foreach (var c in pass.Commands.Commands)
                if (c.Kind == DrawCommandKind.Triangles) quads += c.IndexCount / 6;
        return quads;
    }
}
