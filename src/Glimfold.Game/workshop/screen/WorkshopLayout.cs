using System.Numerics;
using Glimfold.Engine.Mathematics;

namespace Glimfold;

/// <summary>
/// Where the workshop's pieces go on a canvas of a given size (canvas units, origin at the canvas centre, y up).
/// Narrow windows (up to 4:5) stack the top bar, the 9:16 level view, the field panel, the palette strip and the
/// action row; wider ones put the palette in a column left of the view and the field panel and actions right of it.
/// The view always keeps the level's 9:16 shape and never lies under another piece. Pure.
/// </summary>
public sealed record WorkshopLayout(bool Wide, Rect TopBar, Rect View, Rect Fields, Rect Palette, Rect Actions)
{
    public const float Margin = 16f;
    public const float TopBarHeight = 140f;
    public const float ActionsHeight = 150f;
    public const float NarrowFieldsHeight = 230f;
    public const float NarrowPaletteHeight = 230f;
    /// <summary>The side columns' width on a wide window, at least and at most.</summary>
    public const float MinColumn = 340f;
    public const float MaxColumn = 800f;

    /// <summary>The level view's width over its height.</summary>
    public const float ViewAspect = 9f / 16f;

    public static WorkshopLayout For(Vector2 canvas)
    {
        var w = canvas.X;
        var h = canvas.Y;
        var left = -w / 2;
        var bottom = -h / 2;
        var top = new Rect(left, h / 2 - TopBarHeight, w, TopBarHeight);
        if (w / h <= 0.8f)
        {
            var actions = new Rect(left, bottom, w, ActionsHeight);
            var palette = new Rect(left, actions.YMax, w, NarrowPaletteHeight);
            var fields = new Rect(left, palette.YMax, w, NarrowFieldsHeight);
            var view = Fit(new Rect(left + Margin, fields.YMax + Margin, w - 2 * Margin, top.YMin - fields.YMax - 2 * Margin));
            return new WorkshopLayout(false, top, view, fields, palette, actions);
        }
        // The view as tall as the window allows; the columns share what is left, within limits.
        var viewH = h - TopBarHeight - 2 * Margin;
        var viewW = viewH * ViewAspect;
        var column = MathF.Min(MaxColumn, (w - viewW) / 2 - 2 * Margin);
        if (column < MinColumn)
        {
            column = MinColumn;
            viewW = w - 2 * (column + 2 * Margin);
            viewH = viewW / ViewAspect;
        }
        var paletteCol = new Rect(left, bottom, column, h - TopBarHeight);
        var side = new Rect(w / 2 - column, bottom, column, h - TopBarHeight);
        var actionsCol = new Rect(side.X, bottom, column, ActionsHeight * 2.6f);
        var fieldsCol = new Rect(side.X, actionsCol.YMax, column, side.Height - actionsCol.Height);
        var middle = new Rect(paletteCol.XMax + Margin, bottom + Margin, side.XMin - paletteCol.XMax - 2 * Margin, h - TopBarHeight - 2 * Margin);
        return new WorkshopLayout(true, top, Fit(middle), fieldsCol, paletteCol, actionsCol);
    }

    /// <summary>The largest 9:16 rectangle centred in <paramref name="room"/>.</summary>
    public static Rect Fit(Rect room)
    {
        var height = MathF.Min(room.Height, room.Width / ViewAspect);
        var width = height * ViewAspect;
        var c = room.Center;
        return new Rect(c.X - width / 2, c.Y - height / 2, width, height);
    }

    /// <summary>
    /// The main camera's half height and position that show the level's 10 x 5.625 view exactly in
    /// <see cref="View"/>, given the canvas height (the canvas follows the camera, so the interface stays put).
    /// </summary>
    public (float OrthographicSize, Vector2 Position) Camera(float canvasHeight, float levelHalfHeight = 5f)
    {
        var worldPerUnit = 2 * levelHalfHeight / View.Height;
        return (canvasHeight * worldPerUnit / 2, -View.Center * worldPerUnit);
    }
}
