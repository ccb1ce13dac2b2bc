using Glimfold.Engine.Assets;
using Glimfold.Engine.Diagnostics;
using Glimfold.Engine.Scene;

namespace Glimfold.Engine;

/// <summary>Templates: loading by resource path, instantiating templates and live objects, loading scenes.</summary>
public sealed partial class Engine
{
    private Resources? _resources;
    private LiveCopier? _liveCopier;

    /// <summary>Template loading and the asset resolvers; made on first use.</summary>
    public Resources Resources => _resources ??= CreateResources();

    /// <summary>
    /// Builds <paramref name="template"/> under <paramref name="parent"/> (the scene root when null) and returns its
    /// first root. Awake/OnEnable run after every field and reference is set, and only if the parent is active.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null) => InstantiateRoots(template, parent)[0];

    /// <summary>Builds every root of <paramref name="template"/> (scenes may have several) under <paramref name="parent"/>.</summary>
    public IReadOnlyList<GameObject> InstantiateRoots(Template template, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        CheckMainThread(nameof(Instantiate));
        CheckParent(parent);
        return TemplateInstantiator.Instantiate(this, template, parent);
    }

    /// <summary>
    /// Deep-copies the live object <paramref name="original"/> and its children under <paramref name="parent"/>,
    /// with the components' current field values; references inside the copied tree point at the copies.
    /// </summary>
    public GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        CheckMainThread(nameof(Instantiate));
        if (original.IsDestroyed) throw new ArgumentException($"Cannot instantiate destroyed '{original.Name}'.", nameof(original));
        if (original.Engine != this) throw new ArgumentException("The object belongs to another engine.", nameof(original));
        // A parent inside the original is fine: the tree is read completely before the copy is attached.
        CheckParent(parent);
        _ = Resources;
        return _liveCopier!.Copy(this, original, parent);
    }

    /// <summary>
    /// Instantiates the roots of the scene template "scenes/<paramref name="name"/>" (or a full resource path) at
    /// the scene root. A missing or invalid scene logs one line and yields no objects.
    /// </summary>
    public IReadOnlyList<GameObject> LoadScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var path = name.Contains('/') ? name : "scenes/" + name;
        var template = Resources.Load(path);
        if (template is null) return [];
        Log.Info($"Scene '{name}' loaded: {template.ObjectCount} objects");
        return InstantiateRoots(template, null);
    }

    private Resources CreateResources()
    {
        var resources = new Resources(this);
        // A component may hold a template to spawn ("prefab": "prefabs/coin" as a field value).
        resources.AssetResolvers.Register<Template>(resources.Load);
        // Pictures and fonts are named by file in content/sprites and content/fonts ("ui/button_play", "Quicksand-Bold").
        resources.AssetResolvers.Register<Rendering.Sprite>(Rendering.Sprites.Load);
        resources.AssetResolvers.Register<Rendering.FontAsset>(Rendering.Fonts.Load);
        // Outline materials are named by file in content/materials ("materials/outline_warm").
        resources.AssetResolvers.Register<Rendering.Material>(Rendering.Materials.Load);
        RegisterMediaAssets(resources.AssetResolvers);
        _liveCopier = new LiveCopier(resources.AssetResolvers);
        return resources;
    }

    private void CheckParent(Transform? parent)
    {
        if (parent is null) return;
        if (parent.GameObject.IsDestroyed) throw new ArgumentException("The parent is destroyed.", nameof(parent));
        if (parent.GameObject.Engine != this) throw new ArgumentException("The parent belongs to another engine.", nameof(parent));
    }
}
