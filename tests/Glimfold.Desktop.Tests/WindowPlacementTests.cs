/*
 * Checks that a window placement survives storage and that a windowed size stays within limits.
 * The storage tests each fill a fresh in-memory PreferenceStore, through Write or with raw keys,
 * and compare the whole record that Read returns. The size test calls Usable directly and needs no
 * store.
 */
using Glimfold.Desktop.Window;
using Glimfold.Engine.Storage;

namespace Glimfold.Desktop.Tests;

public class WindowPlacementTests
{
    [Fact]
    public void A_placement_written_reads_back()
    {
        using var store = PreferenceStore.InMemory();
        // The negative Y matters: a place above the origin must come back as it was, not as
        // absent.
        new WindowPlacement(450, 800, 120, -60, true).Write(store);
        Assert.Equal(new WindowPlacement(450, 800, 120, -60, true), WindowPlacement.Read(store));
    }

    /// <summary>
    /// Each row holds a label, the raw keys to set and the expected result. A missing or bad size
    /// voids the whole placement (null), while a bad place or fullscreen value loses only itself: X
    /// 90000 drops Y 5 too, yet 450 x 800 stays.
    /// </summary>
    public static readonly TheoryData<string, Action<PreferenceStore>, WindowPlacement?> Damaged = new()
    {
        { "nothing stored", _ => { }, null },
        { "too narrow", s => { s.SetInt("WindowWidth", 100); s.SetInt("WindowHeight", 800); }, null },
        { "too tall", s => { s.SetInt("WindowWidth", 450); s.SetInt("WindowHeight", 100000); }, null },
        { "size as text", s => { s.SetString("WindowWidth", "450"); s.SetInt("WindowHeight", 800); }, null },
        { "no place", s => { s.SetInt("WindowWidth", 450); s.SetInt("WindowHeight", 800); }, new WindowPlacement(450, 800, null, null, false) },
        { "place far away", s => { s.SetInt("WindowWidth", 450); s.SetInt("WindowHeight", 800); s.SetInt("WindowX", 90000); s.SetInt("WindowY", 5); },
            new WindowPlacement(450, 800, null, null, false) },
        { "fullscreen 7", s => { s.SetInt("WindowWidth", 450); s.SetInt("WindowHeight", 800); s.SetInt("WindowFullscreen", 7); },
            new WindowPlacement(450, 800, null, null, false) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_stored_value_that_makes_no_sense_reads_as_absent(string name, Action<PreferenceStore> fill, WindowPlacement? expected)
    {
        // The label only names the case in test results.
        _ = name;
        using var store = PreferenceStore.InMemory();
        fill(store);
        Assert.Equal(expected, WindowPlacement.Read(store));
    }

    [Theory]
    [InlineData(100, 100, 1920, 1080, 270, 480)]
    [InlineData(3000, 3000, 1920, 1080, 1920, 1080)]
    [InlineData(600, 900, 0, 0, 600, 900)] // unknown display
    [InlineData(600, 900, 200, 300, 270, 480)] // a display smaller than usable still gets the minimum
    public void A_windowed_size_is_usable_and_fits_the_display(int w, int h, int dw, int dh, int ew, int eh) =>
        Assert.Equal((ew, eh), WindowPlacement.Usable(w, h, dw, dh));
}
