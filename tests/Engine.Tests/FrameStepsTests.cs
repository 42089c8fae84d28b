namespace TetherArena.Engine.Tests;

/// <summary>The window's frames step in whole tenths of a millisecond and keep up with the wall clock.</summary>
public class FrameStepsTests
{
    [Fact]
    public void Steps_are_whole_units_that_add_up_to_the_time_that_passed_and_a_stall_is_cut()
    {
        var steps = new FrameSteps(0.25f);
        var random = new Random(5);
        long passed = 0;
        double stepped = 0;
        for (var i = 0; i < 5000; i++)
        {
            // Frame times to the tick, from far above the unit down to below it.
            var elapsed = i % 97 == 0 ? random.Next(0, 900) : random.Next(20_000, 200_000);
            passed += elapsed;
            var step = steps.Next(TimeSpan.FromTicks(elapsed));
            var ticks = (long)Math.Round(step * 1e7);
            Assert.Equal(0, ticks % FrameSteps.Unit);
            // The step is exactly the float of its whole ticks, as a replay keeps it.
            Assert.Equal(BitConverter.SingleToInt32Bits((float)(ticks / 1e7)), BitConverter.SingleToInt32Bits(step));
            stepped += ticks;
            Assert.InRange(passed - stepped, 0, FrameSteps.Unit - 1);
        }

        // A stall is cut to the longest step, and its rest is not made up afterwards.
        Assert.Equal(0.25f, steps.Next(TimeSpan.FromSeconds(3)));
        Assert.Equal(0.0166f, steps.Next(TimeSpan.FromTicks(166_000)));
        Assert.Equal(0f, steps.Next(TimeSpan.FromTicks(-5)));
    }
}
