namespace Glimfold.Engine.Scene;

/// <summary>
/// The one table of object layers (0..31) and their names, shared by templates ("layer": "Trap"), physics
/// filtering and the interface tests. Layers without a name here are still valid by number.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    /// <summary>Skipped by ray and line queries unless a mask asks for it.</summary>
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    /// <summary>Interface elements that pointer tests treat specially.</summary>
    public const int DontDraw = 8;
    public const int Hand = 9;
    public const int Target = 10;
    public const int Trap = 11;
    public const int Wall = 12;
    public const int Rope = 13;
    public const int Effects = 14;

    public const int Count = 32;

    private static readonly string?[] Names = BuildNames();

    private static string?[] BuildNames()
    {
        var names = new string?[Count];
        names[Default] = "Default";
        names[TransparentFX] = "TransparentFX";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[Water] = "Water";
        names[UI] = "UI";
        names[DontDraw] = "DontDraw";
        names[Hand] = "Hand";
        names[Target] = "Target";
        names[Trap] = "Trap";
        names[Wall] = "Wall";
        names[Rope] = "Rope";
        names[Effects] = "Effects";
        return names;
    }

    /// <summary>The layer's name, or null for an unnamed or out-of-range layer.</summary>
    public static string? LayerToName(int layer) => layer is >= 0 and < Count ? Names[layer] : null;

    /// <summary>The layer number for a name (case-insensitive; "IgnoreRaycast" also finds "Ignore Raycast"), or -1.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return -1;
        var wanted = name.Replace(" ", "");
        for (var i = 0; i < Count; i++)
            if (Names[i] is { } n && string.Equals(n.Replace(" ", ""), wanted, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>A bit mask of the named layers; an unknown name is a programmer error.</summary>
    public static int GetMask(params string[] names)
    {
        var mask = 0;
        foreach (var n in names)
        {
            var layer = NameToLayer(n);
            if (layer < 0) throw new ArgumentException($"Unknown layer '{n}'.", nameof(names));
            mask |= 1 << layer;
        }
        return mask;
    }
}
