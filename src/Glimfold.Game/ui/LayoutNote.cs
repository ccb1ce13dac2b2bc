using Glimfold.Engine.Scene;

namespace Glimfold;

/// <summary>
/// A layout's word on purpose: this interface element (and everything under it) overlaps its neighbours on purpose
/// (a ribbon over the frame it names, a badge on a card), or reaches past the view on purpose. It changes nothing
/// on screen; the layout check reads it, so an overlap nobody meant stays a failure.
/// </summary>
public sealed class LayoutNote : Component
{
    /// <summary>Overlapping other elements is part of the design.</summary>
    public bool overlapMeant;

    /// <summary>When set, only overlaps with this element (and what lies under it) are meant.</summary>
    public Transform? overlapWith;

    /// <summary>Reaching past the edge of the view is part of the design.</summary>
    public bool beyondViewMeant;

    /// <summary>Why, in a few words (shown when the check lists what it skipped).</summary>
    public string why = "";
}
