/*
 * Supplies the components, nested value types and temporary content folder that template and asset
 * tests build on. Grabber and Blade can point at each other, so a template holding both binds
 * fully only when references are wired across components, and Grabber.Awake records whether that
 * had happened by then. ContentFolder writes files under a temporary root, builds headless engines
 * over that root and deletes it on Dispose.
 */
using System.Numerics;
using Glimfold.Engine.Assets;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.Platform;

namespace Glimfold.Engine.Tests.Assets;

public enum Mood { Calm, Angry }

public sealed class Waypoint
{
    public Vector2 pos;
    public float time;
    public Blade? blade;
}

public struct Span
{
    public float min;
    public float max;
}

/// <summary>An asset type for resolver tests.</summary>
public sealed class Clip(string path)
{
    public string Path { get; } = path;
}

/// <summary>A component with one member of every kind templates support.</summary>
public sealed class Grabber : Component
{
    public float speed;
    public int count;
    public double weight;
    public bool armed;
    public string label = "";
    public Mood mood;
    public Vector2 offset;
    public Color tint = Color.White;
    public int layerMask;
    public Span span;
    public float[] steps = [];
    public List<Waypoint> path = new();
    public GameObject? target;
    public Transform? anchor;
    public Blade? blade;
    public List<Blade> blades = new();
    public Clip? clip;
    public Template? spawn;
    public Glimfold.Engine.Rendering.RenderTexture? screen;
    public int Power { get; set; }
    /// <summary>
    /// Private, yet bound from templates because of the attribute; tests reach it through Secret
    /// and SetSecret.
    /// </summary>
    [SerializeField] private int secret;
    [DoNotSerialize] public int hidden;
    [NonSerialized] public int scratch;

    public int Secret => secret;
    public void SetSecret(int value) => secret = value;

    /// <summary>What Awake saw, to check that references are wired before call-ins run.</summary>
    [DoNotSerialize] public bool AwakeSawWiring { get; private set; }
    [DoNotSerialize] public int AwakeCount { get; private set; }

    protected internal override void Awake()
    {
        AwakeCount++;
        // False without a target. If blade is set, its owner must be set too, so both directions
        // of the link have to exist before Awake.
        AwakeSawWiring = target is not null && (blade is null || blade.owner is not null);
    }
}

public sealed class Blade : Component
{
    public float sharpness;
    public Grabber? owner;
}

/// <summary>A temporary content root with template files; each test makes its own engine over it.</summary>
public sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        Root = TemporaryFolders.Create("content");
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// Creates missing subfolders, overwrites an existing file and returns this so that calls can
    /// be chained.
    /// </summary>
    public ContentFolder With(string file, string json)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
        return this;
    }

    public Engine NewEngine() => new(new EngineOptions { ContentRoot = Root, Headless = true });

    public void Dispose()
    {
        // An IOException, such as one for a file still in use, is ignored so cleanup does not fail
        // a test; other exceptions propagate.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
