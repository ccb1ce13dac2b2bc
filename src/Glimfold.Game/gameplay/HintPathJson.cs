using System.Globalization;
using System.Text;
using System.Text.Json;
using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// A recorded hint path written as the "children" entry of a level template, so an author can paste what
/// <see cref="handHint.AddLine"/> recorded straight into the level file. Positions are local to the hint object,
/// in world units, rounded to a thousandth (a tenth of an SVG pixel).
/// </summary>
public static class HintPathJson
{
    /// <summary>Name of the path point at <paramref name="index"/> in child order.</summary>
    public static string PointName(int index) => "P" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary><c>"children": [ { "name": "P0", "transform": { "position": [x, y] } }, ... ]</c> for every child of <paramref name="hint"/>.</summary>
    public static string Children(Transform hint)
    {
        ArgumentNullException.ThrowIfNull(hint);
        var sb = new StringBuilder("\"children\": [");
        for (var i = 0; i < hint.ChildCount; i++)
        {
            var child = hint.GetChild(i);
            var p = child.LocalPosition;
            if (i > 0) sb.Append(',');
            sb.Append(" { \"name\": ").Append(JsonSerializer.Serialize(child.GameObject.Name)).Append(", \"transform\": { \"position\": [")
                .Append(Number(p.X)).Append(", ").Append(Number(p.Y)).Append("] } }");
        }
        return sb.Append(" ]").ToString();
    }

    private static string Number(float v) => MathF.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
}
