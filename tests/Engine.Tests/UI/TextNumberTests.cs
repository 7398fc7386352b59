/*
 * Checks that a Text shows integers as their invariant string, switches cleanly between numbers
 * and strings, and changes a shown number without allocating. The tests read both Shown, the
 * characters on display, and Value, the string form.
 */
using System.Globalization;
using Vexo.Engine.Hosting;
using Vexo.Engine.UI;

namespace Vexo.Engine.Tests.UI;

public sealed class TextNumberTests
{
    private readonly Text _text = new HeadlessHost().World.CreateObject("Label").AddBehaviour<Text>();

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-42)]
    [InlineData(1_234_567)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void A_shown_number_reads_as_its_invariant_string(int value)
    {
        // A string is set first, so text left over from it would fail the comparison.
        _text.Value = "before";
        _text.ShowNumber(value);

        string expected = value.ToString(CultureInfo.InvariantCulture);
        Assert.Equal(expected, _text.Shown.ToString());
        Assert.Equal(expected, _text.Value);
        Assert.True(_text.ShowsNumber);
    }

    [Fact]
    public void Setting_a_string_after_a_number_shows_the_string_and_a_later_number_replaces_it()
    {
        _text.ShowNumber(12);
        // Reading Value asks for the string form of 12, which must not come back once "done" is
        // set.
        _ = _text.Value;
        _text.Value = "done";

        Assert.False(_text.ShowsNumber);
        Assert.Equal("done", _text.Shown.ToString());

        _text.ShowNumber(13);
        Assert.Equal("13", _text.Value);
    }

    [Fact]
    public void Changing_the_shown_number_allocates_nothing()
    {
        // A first number before the measurement keeps one-time allocations out of the count.
        _text.ShowNumber(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < 200; i++)
        {
            _text.ShowNumber(i * 37);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The loop ends at i = 199, and 199 * 37 = 7363.
        Assert.Equal("7363", _text.Shown.ToString());
    }
}
