/*
 * Drives the number stepper through pointer taps and queued keyboard input, and checks its value,
 * its label and the changes it reports. Build makes one stepper with bounds 1 to 30 and a list
 * that records what its listener hears. Each test taps the points named at the top of the class,
 * which must stay in step with the position and size passed in Build.
 */
using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tests.UI;

public sealed class NumberStepperTests
{
    // A stepper 400 × 80 centred at (540, 400): − from x 340 to 420, the field between, + from 660 to 740.
    private static readonly Vector2 Minus = new(380, 400), Field = new(540, 400), Plus = new(700, 400), Elsewhere = new(540, 1200);

    /// <summary>
    /// The listener is added last, so setting the bounds and the starting value leaves the list
    /// empty.
    /// </summary>
    private static (UiScene Ui, NumberStepper Stepper, List<int> Heard) Build(int value)
    {
        var ui = new UiScene();
        var stepper = NumberStepper.Create(ui.Canvas.transform, "Limit", Vector2.Zero, new Vector2(540, 400), new Vector2(400, 80), 30, Color.White, Color.Black);
        stepper.minValue = 1;
        stepper.maxValue = 30;
        stepper.SetValueWithoutNotify(value);
        var heard = new List<int>();
        stepper.onValueChanged.AddListener(heard.Add);
        return (ui, stepper, heard);
    }

    /// <summary>
    /// Queues the text and then the key, and runs one frame to deliver them. The pointer is up in
    /// that frame, so it doesn't end the edit as a click elsewhere would.
    /// </summary>
    private static void Type(UiScene ui, string typed, Key key = Key.None)
    {
        ui.Scene.Input.FeedText(typed);
        if (key != Key.None) ui.Scene.Input.FeedKey(key);
        ui.Pointer(Elsewhere with { Y = 1500 }, false);
    }

    [Fact]
    public void TheButtonsStepWithinTheBoundsAndTenStepsWithShift()
    {
        var (ui, stepper, heard) = Build(2);
        ui.Tap(Minus);
        ui.Tap(Minus);
        Assert.Equal(1, stepper.value);
        Assert.False(stepper.minus!.interactable);

        ui.Scene.Input.FeedModifiers(ctrl: false, shift: true);
        ui.Tap(Plus);
        ui.Scene.Input.FeedModifiers(ctrl: false, shift: false);
        ui.Tap(Plus);
        // The second tap on minus adds no entry because the value is already 1. With shift, 1 + 10
        // gives 11, and the plain step after it gives 12.
        Assert.Equal([1, 11, 12], heard);
        Assert.Equal("12", stepper.field!.label!.text);
    }

    [Theory]
    [InlineData("25", Key.Enter, 25)]
    [InlineData("99", Key.Enter, 30)]   // kept within the bounds
    [InlineData("2x5", Key.Enter, 25)]  // letters never reach a number field
    [InlineData("17", Key.Escape, 7)]   // Escape restores the value
    public void ATypedValueReplacesTheShownOneOnEnter(string typed, Key key, int expected)
    {
        var (ui, stepper, _) = Build(7);
        ui.Tap(Field);
        Assert.True(stepper.field!.isFocused);
        Type(ui, typed, key);
        Assert.False(stepper.field.isFocused);
        Assert.Equal(expected, stepper.value);
        Assert.Equal(expected.ToString(), stepper.field.label!.text);
    }

    [Fact]
    public void AClickElsewhereEndsTheEditAndBackspaceAfterTheFirstKeyDeletesOneCharacter()
    {
        var (ui, stepper, heard) = Build(7);
        ui.Tap(Field);
        Type(ui, "123\b");
        // The first key replaces the shown 7, so 1, 2, 3 and a backspace leave 12. The bar shows
        // only while the field is being edited.
        Assert.Equal("12|", stepper.field!.label!.text);
        ui.Tap(Elsewhere);
        Assert.Equal(12, stepper.value);
        Assert.Equal([12], heard);
    }
}
