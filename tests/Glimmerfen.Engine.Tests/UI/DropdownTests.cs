/*
 * Checks how a dropdown turns taps and assigned indexes into a selection, where −1 stands for
 * none. One test taps a row by its screen position and counts the change events, while the other
 * sets the index directly and then clears the options.
 */
using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tests.UI;

public sealed class DropdownTests
{
    [Fact]
    public void PressingARowSelectsItFromTheTopDownAndEachChangeIsHeardOnce()
    {
        var ui = new UiScene();
        var dropdown = ui.With<Dropdown>(ui.Box("Choice", new Vector2(540, 400), new Vector2(600, 360)));
        dropdown.AddOptions(["a", "b", "c"]);
        var heard = new List<int>();
        dropdown.onValueChanged.AddListener(heard.Add);
        Assert.Equal(-1, dropdown.value);

        // Rows of 110 with 12 between, from the top of the box (y 220): the third row is centred at 220 + 2 × 122 + 55.
        ui.Tap(new Vector2(540, 519));
        // Tapping the row that is already selected must not raise a second event.
        ui.Tap(new Vector2(540, 519));

        Assert.Equal(2, dropdown.value);
        Assert.Equal([2], heard);
    }

    [Fact]
    public void AnIndexOutsideTheOptionsSelectsNothingAndClearingForgetsTheChoice()
    {
        var ui = new UiScene();
        var dropdown = ui.With<Dropdown>(ui.Box("Choice", new Vector2(540, 400), new Vector2(600, 360)));
        dropdown.AddOptions(["a", "b"]);
        // A valid choice is made first, so that the −1 below comes from the bad index and not from
        // the initial state.
        dropdown.value = 1;

        dropdown.value = 5;
        Assert.Equal(-1, dropdown.value);

        dropdown.value = 0;
        dropdown.ClearOptions();
        Assert.Equal(-1, dropdown.value);
        Assert.Empty(dropdown.Options);
    }
}
