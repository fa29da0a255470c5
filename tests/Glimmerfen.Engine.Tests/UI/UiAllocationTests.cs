/*
 * Checks that pointer handling and text layout allocate no managed memory once they have warmed
 * up. Ten labelled buttons are built, Frame moves the pointer over one row and lays out all the
 * labels, and the thread's allocation counter is compared before and after 300 such frames.
 */
using System.Numerics;
using Glimmerfen.Engine.UI;

namespace Glimmerfen.Engine.Tests.UI;

public class UiAllocationTests
{
    private sealed class HalfWidth : ITextMeasurer
    {
        public float Advance(int codepoint, float fontSize) => fontSize / 2;
    }

    [Fact]
    public void PointerHandlingAndTextLayoutAllocateNothingPerFrame()
    {
        var ui = new UiScene();
        var texts = new List<Text>();
        for (int i = 0; i < 10; i++)
        {
            var row = ui.Box("Row" + i, new(540, 200 + i * 150), new(800, 120));
            ui.With<Image>(row);
            var button = ui.With<Button>(row);
            button.onClick.AddListener(() => { });
            var label = ui.With<Text>(ui.Node("Label", row.transform).Stretch());
            label.text = $"第{i}行 <color=#FFD700>金币</color> <size=30>x{i}</size> and some words to wrap";
            texts.Add(label);
        }
        // One layout serves all ten labels, so each build follows one for a different text and
        // can't lean on the breaks of the last.
        var layout = new TextLayout();
        var measure = new HalfWidth();
        void Frame(int i)
        {
            ui.Pointer(new Vector2(540, 200 + (i % 10) * 150), i % 3 == 0);
            foreach (var text in texts) layout.Build(text, text.GetComponent<RectTransform>().rect, measure);
        }
        // The row repeats every 10 frames and the press every 3, so 60 frames go through each
        // combination twice before counting starts.
        for (int i = 0; i < 60; i++) Frame(i); // buffers grow, runs are parsed

        // Counts this thread only, so tests running in parallel don't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
