namespace Glimfold.Engine.Rendering;

/// <summary>
/// The one table of sorting layers. A renderer's <see cref="Renderer.SortingLayer"/> is the layer's value; lower
/// values draw first. Templates may name a layer; unknown names fall back to "Default".
/// </summary>
public static class SortingLayers
{
    public const int Background = -1;
    public const int Default = 0;
    public const int Foreground = 1;
    public const int Effects = 2;
    public const int Overlay = 3;

    private static readonly (string Name, int Value)[] Table =
    [
        ("Background", Background), ("Default", Default), ("Foreground", Foreground), ("Effects", Effects), ("Overlay", Overlay),
    ];

    public static IReadOnlyList<string> Names { get; } = Table.Select(t => t.Name).ToArray();

    public static bool TryGetValue(string? name, out int value)
    {
        foreach (var (n, v) in Table)
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase)) { value = v; return true; }
        value = Default;
        return false;
    }

    public static string NameOf(int value)
    {
        foreach (var (n, v) in Table)
            if (v == value) return n;
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
