using Glimfold.Engine.Assets;
using Glimfold.Engine.Mathematics;
using Glimfold.Engine.Scene;
using Glimfold.Engine.UI;

namespace Glimfold.Showcase;

/// <summary>
/// Demo only: fills this object (a grid layout's object inside a scroll view) with <see cref="Count"/> copies of
/// <see cref="Cell"/> at Awake, numbering them through their first <see cref="Text"/> and tinting their first
/// <see cref="Image"/> with the palette in turn.
/// </summary>
public sealed class ShowcaseListFiller : Component
{
    public Template? Cell { get; set; }
    public int Count { get; set; } = 30;
    public Color[] Palette { get; set; } = [];

    protected override void Awake()
    {
        if (Cell is null) return;
        for (var i = 0; i < Count; i++)
        {
            var cell = Engine.Instantiate(Cell, Transform);
            cell.Name = $"Item {i + 1}";
            if (cell.GetComponentInChildren<Text>() is { } label) label.Value = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (Palette.Length > 0 && cell.GetComponent<Image>() is { } image) image.Color = Palette[i % Palette.Length];
        }
    }
}
