namespace Glimfold;

/// <summary>What a carousel shares with its cells: the selected index and how a pressed cell asks to be selected.</summary>
public class Context
{
    /// <summary>The selected cell's index; −1 until a cell is selected.</summary>
    public int SelectedIndex = -1;

    /// <summary>Raised with a cell's index when that cell is pressed; set by the carousel.</summary>
    public Action<int>? OnCellClicked;
}
