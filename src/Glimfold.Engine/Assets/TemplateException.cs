namespace Glimfold.Engine.Assets;

/// <summary>
/// A template file that cannot be loaded: bad JSON, unknown component or field, a value of the wrong kind, a
/// dangling reference, a duplicate id, a bad or cyclic prefab. The message starts with the file (relative to the
/// content root) and the place inside it, e.g. "levels/lv7.json: lv7/Hand/components[DragHand].speed: ...".
/// </summary>
public sealed class TemplateException : Exception
{
    public TemplateException(string file, string place, string problem)
        : base(string.IsNullOrEmpty(place) ? $"{file}: {problem}" : $"{file}: {place}: {problem}")
    {
        File = file;
        Place = place;
        Problem = problem;
    }

    /// <summary>The file, relative to the content root ("levels/lv7.json").</summary>
    public string File { get; }

    /// <summary>Where in the file: an object path plus component and field ("lv7/Hand/components[DragHand].speed").</summary>
    public string Place { get; }

    /// <summary>What is wrong, without the file and place.</summary>
    public string Problem { get; }
}
